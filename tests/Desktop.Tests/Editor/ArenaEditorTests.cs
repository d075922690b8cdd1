/*
 * Drives the arena editor by its commands and checks the scene it rebuilds, the text it edits and
 * the files it writes. Each test works on its own temporary copy of the content, with level1
 * loaded before the editor opens on it. An edit changes the document's text and the scene is built
 * anew from that, so objects taken from an earlier scene are not the ones shown afterwards.
 * Entries are the lasting handle: EntryOf leads from an object to its entry, and Built from an
 * entry to the present object.
 */
using System.Numerics;
using ChainDerby.Desktop.Editor;
using ChainDerby.Desktop.Scenes;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Scenes;

namespace ChainDerby.Desktop.Tests.Editor;

/// <summary>The editor's commands on a copy of the shipped content, headless: what the window's keys and clicks do.</summary>
public sealed class ArenaEditorTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly SceneFileSource _source;
    private readonly Runtime _runtime;

    /// <summary>
    /// The runtime and the editor share one source over the copied folder, so a scene listed by the
    /// editor is one the runtime can load.
    /// </summary>
    public ArenaEditorTests()
    {
        ShippedContent.CopyTo(_folder.Path, "*.json");
        _source = new SceneFileSource(_folder.Path, GameScenes.ComponentAssemblies);
        _runtime = new Runtime(new RuntimeOptions { Scenes = _source });
        _runtime.LoadSceneNow("level1");
    }

    public void Dispose() => _folder.Dispose();

    private string Level(string name) => File.ReadAllText(ContentPath.Full(_folder.Path, $"scenes/{name}.json"));

    [Fact]
    public void AnEdit_RebuildsTheScene_WithEveryObjectMappedToItsEntry_AndUndoTakesItBack()
    {
        var editor = new ArenaEditor(_runtime, _source, _folder.Path, "level1");
        // These waypoints belong to the scene before the edit. They keep their old positions when
        // it is rebuilt, which makes them the measure for both the move and the undo.
        var loop = editor.Loops[0];
        string waypoint = editor.EntryOf(loop[0])!;
        var before = _runtime.Scene;

        editor.Edits.Select(waypoint);
        editor.MoveTo(waypoint, loop[0].Transform.Position + new Vector3(7, 0, 0));

        Assert.NotSame(before, _runtime.Scene);
        var moved = editor.Built(waypoint)!;
        Assert.Equal(moved, editor.SelectedObject);
        Assert.Equal(loop[0].Transform.Position + new Vector3(7, 0, 0), moved.Transform.Position);
        // A template's parts give their placement's entry.
        var car = _runtime.Scene.All<ChainDerby.Game.cars.AIcars>()[0];
        Assert.Equal(editor.EntryOf(car.SceneObject), editor.EntryOf(car.ballController!.SceneObject));

        editor.Undo();

        Assert.Equal(loop[0].Transform.Position, editor.Built(waypoint)!.Transform.Position);
        // Undoing the one edit brings back the text as opened, so nothing is left to save.
        Assert.False(editor.Edits.Unsaved);
    }

    [Fact]
    public void RefusedSave_ShowsTheErrors_SelectsTheObjectAtFault_AndWritesNothing()
    {
        var editor = new ArenaEditor(_runtime, _source, _folder.Path, "level1");
        string saved = Level("level1");
        var loop = editor.Loops[0];
        // The move below puts the second waypoint about 7 units from the first (5 along x and 5
        // along z), far inside the limit.
        string second = editor.EntryOf(loop[1])!;
        // Two waypoints in turn 40 or less apart: the check refuses the path.
        editor.MoveTo(second, loop[0].Transform.Position + new Vector3(5, 0, 5));

        string status = editor.Save();

        Assert.StartsWith("Not saved", status);
        Assert.NotEmpty(editor.Problems);
        Assert.Equal(saved, Level("level1"));
        Assert.NotNull(editor.Edits.Selected);
        Assert.True(editor.Edits.Unsaved);

        // The refusal leaves the edit in place and undoable, and once it is undone the same save
        // goes through and clears the problems.
        editor.Undo();
        Assert.Equal("Saved scenes/level1.json", editor.Save());
        Assert.Empty(editor.Problems);
    }

    [Fact]
    public void NewArena_IsAListedScene_ThatNextReaches_OpenedInTheEditor()
    {
        var editor = new ArenaEditor(_runtime, _source, _folder.Path, "level1");
        int levels = _source.ListedScenes.Count;

        string status = editor.NewArena();

        // The new name counts on from the list: with five scenes listed it would be level6, at
        // index 5 as the list starts from 0.
        string name = $"level{levels + 1}";
        Assert.Contains(name, status);
        Assert.Equal(name, _source.ListedScenes[^1]);
        Assert.Equal(name, editor.SceneName);
        Assert.Equal(name, _runtime.Scene.Name);
        Assert.Equal(levels, _runtime.Scene.ListIndex);
        // The closing bracket straight after the name shows that it was written as the last of the
        // list.
        Assert.Contains($"\"{name}\"]", File.ReadAllText(ContentPath.Full(_folder.Path, "scenes/scenes.json")));
        Assert.StartsWith($"// {name}: a new arena, made in the editor from scenes/level1.json.\n[", Level(name));
        // The check covers the whole folder, so the new arena has to be valid content as created,
        // before anyone edits it.
        Assert.Equal(0, ContentChecker.Run(_folder.Path, GameScenes.ComponentAssemblies, TextWriter.Null));
    }

    [Fact]
    public void NewArena_WaitsForUnsavedEdits()
    {
        var editor = new ArenaEditor(_runtime, _source, _folder.Path, "level1");
        int levels = _source.ListedScenes.Count;
        // This edit is left unsaved on purpose, and the refusal must leave the list of scenes as
        // it was.
        editor.Add("templates/arena/block.json", new Vector3(10, 0, 10));

        Assert.StartsWith("Save or undo", editor.NewArena());
        Assert.Equal(levels, _source.ListedScenes.Count);
    }

    [Fact]
    public void AnEditTheSceneCannotBeBuiltFrom_IsShown_AndOffersNothingToEdit_UntilUndone()
    {
        var editor = new ArenaEditor(_runtime, _source, _folder.Path, "level1");
        var shown = _runtime.Scene;
        // Single also guards the test itself: it throws unless exactly one entry is named Paths.
        var (paths, _) = editor.Edits.Document.Entries().Single(e => e.Entry.Member("name")?.Value == "Paths");

        editor.Edits.Select(paths);
        editor.Delete();

        // The last scene that could be built stays on screen, but it no longer matches the text.
        // Its objects therefore lead to no entry and no loops are offered, so an edit cannot start
        // from a stale object.
        Assert.Same(shown, _runtime.Scene);
        Assert.StartsWith("THE SCENE CANNOT BE BUILT", editor.ProblemsTitle);
        Assert.Null(editor.EntryOf(shown.RootObjects[0]));
        Assert.Empty(editor.Loops);

        editor.Undo();

        Assert.Empty(editor.Problems);
        Assert.NotEmpty(editor.Loops);
        Assert.NotNull(editor.EntryOf(_runtime.Scene.RootObjects[0]));
    }

    [Fact]
    public void AnEditWhileTheSaveRuns_StaysUnsaved_AndTheFileHoldsTheTextTheSaveBeganWith()
    {
        var editor = new ArenaEditor(_runtime, _source, _folder.Path, "level1");
        // The point stays at its place in the first scene, so both moves are measured from there:
        // 2 units, then 4, not 6.
        var point = editor.Loops[0][0];
        string entry = editor.EntryOf(point)!;
        editor.MoveTo(entry, point.Transform.Position + new Vector3(2, 0, 0));
        string first = editor.Edits.Document.Text;

        // The save holds the text as it is now. The second move comes before FinishSave and must
        // not slip into the file.
        var save = editor.BeginSave();
        editor.MoveTo(entry, point.Transform.Position + new Vector3(4, 0, 0));

        Assert.Equal("Saved scenes/level1.json", editor.FinishSave(save));
        Assert.Equal(first, Level("level1"));
        Assert.True(editor.Edits.Unsaved);
        // Undo goes back to the 2-unit move, which is the text that was saved, so the document
        // counts as saved again.
        editor.Undo();
        Assert.False(editor.Edits.Unsaved);
    }
}
