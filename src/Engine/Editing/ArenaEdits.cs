using System.Numerics;
using ChainDerby.Engine.Scenes.Editing;

namespace ChainDerby.Engine.Editing;

/// <summary>
/// The editor's model of one scene file: its text as edited, the selected entry, and every edit
/// undoable while the editor is open. Each edit makes a new text (<see cref="SceneText"/>) that
/// changes only what it edits; the host builds the scene again from it.
/// </summary>
public sealed class ArenaEdits
{
    // The states before and after hold the texts only: a parsed tree is many times the text's size, and undo is unbounded.
    private readonly List<State> _undo = [];
    private readonly List<State> _redo = [];
    private State _now;
    private SceneText _document;
    private string _savedText;

    /// <param name="file">The scene file's content path, e.g. "scenes/level1.json".</param>
    public ArenaEdits(string file, string text)
    {
        File = file;
        _document = SceneText.Parse(text);
        _now = new State(text, null);
        _savedText = text;
    }

    public string File { get; }
    public SceneText Document => _document;

    /// <summary>The selected entry's path, or null.</summary>
    public string? Selected => _now.Selected;

    /// <summary>Goes up by one with every change of the text (edits, undo, redo): the host builds the scene again when it moves.</summary>
    public int Version { get; private set; }

    public bool Unsaved => Document.Text != _savedText;
    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;

    /// <summary>Selects an entry (null: nothing); not an edit.</summary>
    public void Select(string? entry) => _now = _now with { Selected = entry is not null && Document.Find(entry) is { Kind: TextNodeKind.Object } ? entry : null };

    /// <summary>Selects the entry holding the selected one, if any.</summary>
    public void SelectParent()
    {
        if (Selected is { } entry && EntryPath.Parent(entry) is { } parent)
        {
            Select(parent);
        }
    }

    /// <summary>The entry's "position" set (local to its parent, as the file has it).</summary>
    public void Move(string entry, Vector3 localPosition) => Edit(Document.WithVector(entry, "position", localPosition), entry);

    /// <summary>The entry's heading set (degrees about its parent's vertical axis): the y of its "rotation", x and z as they were.</summary>
    public void Turn(string entry, float yaw, Vector3 currentEuler)
    {
        var euler = Document.ReadVector(entry, "rotation") ?? currentEuler;
        Edit(Document.WithVector(entry, "rotation", euler with { Y = FloorGizmo.Wrap(yaw) }), entry);
    }

    /// <summary>The heading the file gives the entry, or the fallback (the built object's) when it gives none.</summary>
    public float YawOf(string entry, float fallback) => Document.ReadVector(entry, "rotation")?.Y ?? fallback;

    /// <summary>
    /// Places a template: beside the last entry of the scene that places the same one (in its
    /// list, with its "set" and "scale", so that a new tree looks like the others), else at the end
    /// of the root list; named after the template, unused among its siblings. Selects it and returns its path.
    /// </summary>
    /// <param name="localPosition">Its position in the list's parent (the root for a new root entry); y is taken from the sibling when there is one.</param>
    public string Add(string template, Vector3 localPosition)
    {
        (string Path, TextNode Entry)? sibling = null;
        foreach (var (path, entry) in Document.Entries())
        {
            if (entry.Member("template") is { Kind: TextNodeKind.String } t && t.Value == template)
            {
                sibling = (path, entry);
            }
        }
        string list = "$";
        int index = Document.Root.Items.Count;
        var position = localPosition;
        var fields = "";
        if (sibling is { } s)
        {
            (list, int at) = EntryPath.Split(s.Path);
            index = at + 1;
            position.Y = Document.ReadVector(s.Path, "position")?.Y ?? 0f;
            foreach (string key in (ReadOnlySpan<string>)["scale", "set"])
            {
                if (s.Entry.Member(key) is { } value)
                {
                    fields += $", {SceneText.Quote(key)}: {Document.TextOf(value)}";
                }
            }
        }
        // A pickup's name is its level: a new one takes its sibling's; one the sibling leaves to the template is left so too.
        string? name = sibling is not { } near ? UniqueName(NameBase(template), list)
            : near.Entry.Member("name") is not { Kind: TextNodeKind.String } given ? null
            : given.Value.Any(char.IsAsciiLetter) ? UniqueName(NameBase(given.Value), list)
            : given.Value;
        string named = name is null ? "" : $", \"name\": {SceneText.Quote(name)}";
        string text = $"{{ \"template\": {SceneText.Quote(template)}{named}, \"position\": {SceneText.Vector(position)}{fields} }}";
        string added = EntryPath.Item(list, index);
        Edit(Document.WithItem(list, index, text), added);
        return added;
    }

    /// <summary>Removes the entry (and what it holds); nothing is selected after.</summary>
    public void Delete(string entry)
    {
        var (list, index) = EntryPath.Split(entry);
        Edit(Document.WithoutItem(list, index), null);
    }

    /// <summary>A new waypoint after this one in its loop, at that position (local to the loop), named like its siblings; selected, and its path returned.</summary>
    public string InsertWaypointAfter(string waypoint, Vector3 localPosition)
    {
        var (list, index) = EntryPath.Split(waypoint);
        string name = Document.Find(waypoint)?.Member("name")?.Value ?? "Point";
        string text = $"{{ \"name\": {SceneText.Quote(UniqueName(NameBase(name), list))}, \"position\": {SceneText.Vector(localPosition)} }}";
        string added = EntryPath.Item(list, index + 1);
        Edit(Document.WithItem(list, index + 1, text), added);
        return added;
    }

    public bool Undo() => Step(_undo, _redo);
    public bool Redo() => Step(_redo, _undo);

    /// <summary>That text (the one standing when the save began) was written to the file.</summary>
    public void Saved(string text) => _savedText = text;

    /// <summary>
    /// A name for a new entry in that list: the base with the first letters (A, B, ... Z, AA, ...)
    /// no sibling has. Letters, not numbers: a "0" in a name marks the player's objects.
    /// </summary>
    public string UniqueName(string nameBase, string list)
    {
        var taken = new HashSet<string>(StringComparer.Ordinal);
        if (Document.Find(list) is { Kind: TextNodeKind.Array } items)
        {
            foreach (var item in items.Items)
            {
                if (item.Member("name") is { Kind: TextNodeKind.String } n)
                {
                    taken.Add(n.Value);
                }
            }
        }
        for (int i = 0; ; i++)
        {
            string candidate = nameBase + Letters(i);
            if (!taken.Contains(candidate))
            {
                return candidate;
            }
        }
    }

    /// <summary>"templates/arena/low-wall.json" gives "LowWall"; "TreeAV" gives "Tree" (the trailing capitals after the first letter go).</summary>
    internal static string NameBase(string templateOrName)
    {
        string name = templateOrName;
        if (name.EndsWith(".json", StringComparison.Ordinal))
        {
            name = string.Concat(Path.GetFileNameWithoutExtension(name).Split('-', '_', ' ')
                .Where(p => p.Length > 0).Select(p => char.ToUpperInvariant(p[0]) + p[1..]));
        }
        int end = name.Length;
        while (end > 1 && char.IsAsciiLetterUpper(name[end - 1]))
        {
            end--;
        }
        string kept = new([.. name[..end].Where(char.IsAsciiLetter)]);
        return kept.Length > 0 ? kept : "Object";
    }

    private static string Letters(int i)
    {
        string letters = "";
        for (i++; i > 0; i = (i - 1) / 26)
        {
            letters = (char)('A' + (i - 1) % 26) + letters;
        }
        return letters;
    }

    private void Edit(SceneText document, string? selected)
    {
        if (ReferenceEquals(document, Document))
        {
            return;
        }
        _undo.Add(_now);
        _redo.Clear();
        _now = new State(document.Text, selected);
        _document = document;
        Version++;
    }

    private bool Step(List<State> from, List<State> to)
    {
        if (from.Count == 0)
        {
            return false;
        }
        to.Add(_now);
        _now = from[^1];
        from.RemoveAt(from.Count - 1);
        _document = SceneText.Parse(_now.Text);
        Version++;
        return true;
    }

    private sealed record State(string Text, string? Selected);
}
