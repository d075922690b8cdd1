using System.Numerics;
using ChainDerby.Desktop.Scenes;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Editing;
using ChainDerby.Engine.Scenes;
using ChainDerby.Engine.Scenes.Editing;

namespace ChainDerby.Desktop.Editor;

/// <summary>
/// The arena editor without its window: one scene file edited as text (<see cref="ArenaEdits"/>),
/// the runtime's scene built again from that text after every edit (paused: no frame runs), the
/// built objects mapped back to the entries they came from, saves through the content check,
/// and new arenas. The window (<see cref="EditorWindow"/>) turns input into these commands.
/// </summary>
internal sealed class ArenaEditor
{
    private readonly Runtime _runtime;
    private readonly SceneFileSource _source;
    private readonly Dictionary<string, SceneObject> _built = new(StringComparer.Ordinal);
    private int _builtVersion = -1;
    private bool _problemsOfBuild;

    public ArenaEditor(Runtime runtime, SceneFileSource source, string contentRoot, string scene)
    {
        _runtime = runtime;
        _source = source;
        ContentRoot = contentRoot;
        Open(scene);
    }

    public string ContentRoot { get; }
    public string SceneName { get; private set; } = "";
    public ArenaEdits Edits { get; private set; } = null!;
    public IReadOnlyList<string> Palette { get; private set; } = [];

    /// <summary>What the overlay shows: the errors of the last save the check refused, or of an edit the scene could not be built from.</summary>
    public IReadOnlyList<string> Problems { get; private set; } = [];
    public string ProblemsTitle { get; private set; } = "";

    /// <summary>The loops of the scene as built, each waypoint's object in order.</summary>
    public IReadOnlyList<List<SceneObject>> Loops { get; private set; } = [];

    /// <summary>The built object of the selected entry, or null.</summary>
    public SceneObject? SelectedObject => Edits.Selected is { } entry ? _built.GetValueOrDefault(entry) : null;

    public SceneObject? Built(string entry) => _built.GetValueOrDefault(entry);

    /// <summary>The entry an object came from: its own, or that of the nearest object above it that has one (a template's parts give their placement's).</summary>
    public string? EntryOf(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null && _built.Count > 0; t = t.Parent)
        {
            if (_source.Origins.TryGetValue(t.SceneObject, out string? entry))
            {
                return entry;
            }
        }
        return null;
    }

    /// <summary>Builds the scene again from the edited text when it changed; false (the errors shown, the last scene kept) when it cannot be built.</summary>
    public bool Rebuild(bool always = false)
    {
        if (!always && _builtVersion == Edits.Version)
        {
            return true;
        }
        _builtVersion = Edits.Version;
        _source.Hold(Edits.File, SceneSave.Bytes(Edits.Document.Text));
        try
        {
            _runtime.LoadSceneNow(SceneName);
        }
        catch (SceneLoadException e)
        {
            // The scene on screen is the last one built: its objects no longer match the text, so none is offered for editing.
            _built.Clear();
            Loops = [];
            ShowProblems("THE SCENE CANNOT BE BUILT FROM THIS EDIT: Ctrl+Z undoes it", e.Errors);
            _problemsOfBuild = true;
            return false;
        }
        if (_problemsOfBuild)
        {
            ClearProblems();
        }
        Map();
        return true;
    }

    /// <summary>A save under way: the text being saved and the check and write, run off the frame thread.</summary>
    public sealed record PendingSave(string Text, Task<IReadOnlyList<SceneLoadError>> Work);

    /// <summary>Starts saving the text as it stands: the content check with it in place, then the write if the check passes.</summary>
    public PendingSave BeginSave()
    {
        string text = Edits.Document.Text;
        string file = Edits.File;
        return new PendingSave(text, Task.Run(() => SceneSave.CheckAndWrite(ContentRoot, GameScenes.ComponentAssemblies, [(file, text)])));
    }

    /// <summary>
    /// Ends a save on the frame thread: the text is marked saved, or the errors show and the entry
    /// at fault is selected (when the text has not been edited since). Returns the status line.
    /// </summary>
    public string FinishSave(PendingSave save)
    {
        IReadOnlyList<SceneLoadError> errors;
        try
        {
            errors = save.Work.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Not saved: {Edits.File} could not be written ({e.Message})";
        }
        if (errors.Count > 0)
        {
            ShowProblems($"NOT SAVED: THE CONTENT CHECK FOUND {errors.Count} ERROR{(errors.Count == 1 ? "" : "S")}", errors,
                select: Edits.Document.Text == save.Text);
            return $"Not saved: {errors.Count} error{(errors.Count == 1 ? "" : "s")}";
        }
        Edits.Saved(save.Text);
        ClearProblems();
        return $"Saved {Edits.File}";
    }

    public string Save() => FinishSave(BeginSave());

    /// <summary>
    /// A new arena: a copy of the edited scene's file as saved, as scene file "levelN" (the next
    /// number the list does not have), added to the end of the scene list so NEXT reaches it;
    /// both files checked and written, then opened. Refused while there are unsaved edits.
    /// </summary>
    public string NewArena()
    {
        if (Edits.Unsaved)
        {
            return "Save or undo the changes first (Ctrl+S saves)";
        }
        string name = NewSceneName();
        string file = $"scenes/{name}.json";
        IReadOnlyList<SceneLoadError> errors;
        try
        {
            var list = SceneText.Parse(SceneSave.Read(ContentPath.Full(ContentRoot, SceneListFile)));
            string text = Headed(SceneSave.Read(ContentPath.Full(ContentRoot, Edits.File)), $"// {name}: a new arena, made in the editor from {Edits.File}.");
            var listed = list.WithItem("$.list", list.Find("$.list")!.Items.Count, SceneText.Quote(name));
            errors = SceneSave.CheckAndWrite(ContentRoot, GameScenes.ComponentAssemblies, [(file, text), (SceneListFile, listed.Text)]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"No new arena: {e.Message}";
        }
        if (errors.Count > 0)
        {
            ShowProblems("NO NEW ARENA: THE CONTENT CHECK FOUND ERRORS", errors);
            return "No new arena";
        }
        _source.ReloadList();
        _source.Release(Edits.File);
        Open(name);
        return $"New arena {file}, level {_source.ListedScenes.Count} in the scene list";
    }

    public void Undo()
    {
        if (Edits.Undo())
        {
            Rebuild();
        }
    }

    public void Redo()
    {
        if (Edits.Redo())
        {
            Rebuild();
        }
    }

    public void Delete()
    {
        if (Edits.Selected is { } entry)
        {
            Edits.Delete(entry);
            Rebuild();
        }
    }

    /// <summary>Moves the selected entry's object to a world position (its parent's frame worked out).</summary>
    public void MoveTo(string entry, Vector3 world)
    {
        var obj = _built[entry];
        Edits.Move(entry, obj.Transform.Parent?.PointToLocal(world) ?? world);
        Rebuild();
    }

    public void TurnTo(string entry, float yaw)
    {
        Edits.Turn(entry, yaw, _built[entry].Transform.LocalAngles);
        Rebuild();
    }

    /// <summary>The entry's heading as its file gives it (or as built).</summary>
    public float YawOf(string entry) => Edits.YawOf(entry, _built.TryGetValue(entry, out var obj) ? obj.Transform.LocalAngles.Y : 0f);

    /// <summary>Places a template at a point of the floor.</summary>
    public void Add(string template, Vector3 world)
    {
        Edits.Add(template, world);
        Rebuild();
    }

    /// <summary>A waypoint after the selected one, halfway to the next in its loop.</summary>
    public bool InsertWaypoint()
    {
        // Only a path's loop is its children: a follower's listed waypoints would not list a new one.
        if (SelectedObject is not { } point || Loops.FirstOrDefault(l => l.Contains(point)) is not { } loop
            || point.Transform.Parent is not { } path || path.ChildCount != loop.Count || loop.Any(p => p.Transform.Parent != path))
        {
            return false;
        }
        var next = loop[(loop.IndexOf(point) + 1) % loop.Count];
        var middle = (point.Transform.Position + next.Transform.Position) * 0.5f;
        Edits.InsertWaypointAfter(Edits.Selected!, point.Transform.Parent?.PointToLocal(middle) ?? middle);
        Rebuild();
        return true;
    }

    public bool IsWaypoint(SceneObject obj) => Loops.Any(l => l.Contains(obj));

    /// <summary>The box round the scene's walls (what is tagged Wall), to frame the arena; null when it has none.</summary>
    public Engine.Maths.Bounds? ArenaBounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var slot in _runtime.Scene.All<Engine.Rendering.MeshSlot>())
        {
            if (slot.SceneObject.Tag != Game.GameTags.Wall || slot.Asset is not { } mesh)
            {
                continue;
            }
            var world = slot.SceneObject.Transform.WorldMatrix;
            min = Vector3.Min(min, Vector3.Transform(mesh.Bounds.Min, world));
            max = Vector3.Max(max, Vector3.Transform(mesh.Bounds.Max, world));
            min = Vector3.Min(min, Vector3.Transform(mesh.Bounds.Max, world));
            max = Vector3.Max(max, Vector3.Transform(mesh.Bounds.Min, world));
        }
        return min.X > max.X ? null : new Engine.Maths.Bounds((min + max) * 0.5f, max - min);
    }

    public void ClearProblems()
    {
        Problems = [];
        ProblemsTitle = "";
        _problemsOfBuild = false;
    }

    private const string SceneListFile = "scenes/scenes.json";

    private void Open(string scene)
    {
        SceneName = scene;
        string file = $"scenes/{scene}.json";
        Edits = new ArenaEdits(file, SceneSave.Read(ContentPath.Full(ContentRoot, file)));
        Palette = TemplatePalette.Of(ContentRoot, Edits.Document);
        _builtVersion = -1;
        if (_runtime.Scene.Name != scene)
        {
            Rebuild();
        }
        else
        {
            _builtVersion = Edits.Version;
            Map();
        }
    }

    /// <summary>The text with its first line, when that is a comment (the copied level's description), in place of it.</summary>
    private static string Headed(string text, string heading)
    {
        int lineEnd = text.IndexOf('\n');
        return text.StartsWith("//", StringComparison.Ordinal) && lineEnd > 0 ? heading + text[lineEnd..] : text;
    }

    private string NewSceneName()
    {
        for (int n = _source.ListedScenes.Count + 1; ; n++)
        {
            string name = $"level{n}";
            if (!_source.AllScenes.Contains(name) && !File.Exists(ContentPath.Full(ContentRoot, $"scenes/{name}.json")))
            {
                return name;
            }
        }
    }

    private void Map()
    {
        _built.Clear();
        foreach (var (obj, entry) in _source.Origins)
        {
            _built[entry] = obj;
        }
        Loops = WaypointLoops.Of(_runtime.Scene);
        // A selection the text no longer has (after an undo of its adding) goes.
        if (Edits.Selected is { } selected && !_built.ContainsKey(selected))
        {
            Edits.Select(null);
        }
    }

    /// <summary>Shows errors, and selects the first entry of the edited file they name (by its path, or by the line that used a template at fault).</summary>
    private void ShowProblems(string title, IReadOnlyList<SceneLoadError> errors, bool select = true)
    {
        _problemsOfBuild = false;
        ProblemsTitle = title;
        Problems = [.. errors.Select(e => e.ToString())];
        if (!select)
        {
            return;
        }
        string here = Edits.File + ":";
        foreach (var error in errors)
        {
            string? entry = error.File == Edits.File ? EntryPath.EntryOf(error.JsonPath)
                : error.Via is { } via && via.StartsWith(here, StringComparison.Ordinal) && int.TryParse(via[here.Length..], out int line)
                    ? Edits.Document.EntryAtLine(line)
                    : null;
            if (entry is not null && Edits.Document.Find(entry) is not null)
            {
                Edits.Select(entry);
                return;
            }
        }
    }
}
