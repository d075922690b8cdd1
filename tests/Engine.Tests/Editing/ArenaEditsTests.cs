/*
 * Checks the arena editor's changes to a scene's JSON text, along with the selection and the undo
 * history that go with them. Entries are addressed by JSON paths such as $[1].children[0], and an
 * edit that adds an entry returns the new one's path. Results are compared as text, so the layout
 * and spacing of the document matter as well as its values.
 */
using System.Numerics;
using ChainDerby.Engine.Editing;

namespace ChainDerby.Engine.Tests.Editing;

public sealed class ArenaEditsTests
{
    /// <summary>
    /// Entry 0 holds a loop of waypoints, entry 1 two trees and entry 2 a pickup. The trees differ
    /// on purpose, TreeA in its mesh and TreeB in its scale, to show which of them an added tree
    /// copies. The trailing commas are part of the text the editor has to cope with.
    /// </summary>
    private const string Scene = """
        [
          { "name": "Paths", "children": [ { "name": "PathA", "children": [ { "name": "PA", "position": [0, 0, 0] }, { "name": "PB", "position": [100, 0, 0] } ] } ] },
          {
            "name": "Dressing",
            "children": [
              { "template": "templates/arena/tree.json", "name": "TreeA", "position": [150, 0, 10], "set": { ":MeshSlot.Asset": { "generate": "pineTree", "height": 19 } } },
              { "template": "templates/arena/tree.json", "name": "TreeB", "position": [150, 0, 30], "scale": [2, 2, 2] },
            ],
          },
          { "name": "Pickups", "children": [ { "template": "templates/scale-up.json", "name": "2", "position": [0, 2, 0] } ] },
        ]
        """;

    [Fact]
    public void EveryEdit_IsUndone_AndRedone_WithItsSelection_AsFarBackAsItGoes()
    {
        var edits = new ArenaEdits("scenes/test.json", Scene);
        var texts = new List<string> { edits.Document.Text };
        edits.Select("$[1].children[0]");
        for (int i = 1; i <= 40; i++)
        {
            edits.Move("$[1].children[0]", new Vector3(i, 0, 10));
            texts.Add(edits.Document.Text);
        }
        edits.Delete("$[1].children[0]");
        texts.Add(edits.Document.Text);
        Assert.Null(edits.Selected);

        // The list holds 42 texts: the start, 40 moves and one delete. Starting at the text before
        // the delete, 41 undos lead back to the first; the selection made at the start is no step
        // of its own, so one more undo returns false.
        for (int i = texts.Count - 2; i >= 0; i--)
        {
            Assert.True(edits.Undo());
            Assert.Equal(texts[i], edits.Document.Text);
        }
        Assert.False(edits.Undo());
        // Unsaved follows the text and not the number of actions: back at the starting text there
        // is nothing to save, and redoing makes it unsaved again.
        Assert.False(edits.Unsaved);
        while (edits.Redo())
        {
        }
        Assert.Equal(texts[^1], edits.Document.Text);
        Assert.True(edits.Unsaved);

        // A new edit after an undo drops what could have been redone.
        edits.Undo();
        // Deleting cleared the selection, and undoing the delete brings it back with the entry.
        Assert.Equal("$[1].children[0]", edits.Selected);
        edits.Turn("$[1].children[0]", 15, Vector3.Zero);
        Assert.False(edits.CanRedo);
    }

    [Fact]
    public void Add_GoesBesideTheLastEntryPlacingTheTemplate_WithItsLook_AndAFreshName()
    {
        var edits = new ArenaEdits("scenes/test.json", Scene);

        string tree = edits.Add("templates/arena/tree.json", new Vector3(-150, 7, 12));
        string pickup = edits.Add("templates/scale-up.json", new Vector3(5, 0, 5));
        string block = edits.Add("templates/arena/low-wall.json", new Vector3(1, 0, 2));

        Assert.Equal("$[1].children[2]", tree);
        // The new tree takes TreeB's scale and its height of 0 in place of the 7 passed in, and
        // the next free letter. TreeA's mesh setting is not copied.
        Assert.Contains("""{ "template": "templates/arena/tree.json", "name": "TreeC", "position": [-150, 0, 12], "scale": [2, 2, 2] },""", edits.Document.Text);
        Assert.Equal("$[2].children[1]", pickup);
        // The height again comes from the neighbour, 2 in place of 0, and a name that is just a
        // number is kept as it is.
        Assert.Contains("""{ "template": "templates/scale-up.json", "name": "2", "position": [5, 2, 5] }""", edits.Document.Text);
        // No entry places this template yet, so the block goes to the end of the top level, named
        // after the template's file.
        Assert.Equal("$[3]", block);
        Assert.Contains("""  { "template": "templates/arena/low-wall.json", "name": "LowWallA", "position": [1, 0, 2] },""", edits.Document.Text);
        Assert.Equal(block, edits.Selected);
    }

    [Fact]
    public void WaypointInsert_GoesAfterItsWaypoint_InTheLoopsList()
    {
        var edits = new ArenaEdits("scenes/test.json", Scene);

        string added = edits.InsertWaypointAfter("$[0].children[0].children[0]", new Vector3(50, 0, 0));

        Assert.Equal("$[0].children[0].children[1]", added);
        // The new waypoint sits between PA and PB but is called PC, because PB is taken; the order
        // in the list, not the letters, gives the route.
        Assert.Contains("""{ "name": "PA", "position": [0, 0, 0] }, { "name": "PC", "position": [50, 0, 0] }, { "name": "PB", "position": [100, 0, 0] }""",
            edits.Document.Text);
    }

    /// <summary>
    /// Trailing capitals are dropped as a suffix, so "TreeAV" gives "Tree", while "North" has none
    /// to drop. A template path gives its file name without hyphens, and a name without letters
    /// falls back to "Object".
    /// </summary>
    [Theory]
    [InlineData("TreeAV", "Tree")]
    [InlineData("PA", "P")]
    [InlineData("North", "North")]
    [InlineData("templates/arena/low-wall.json", "LowWall")]
    [InlineData("7", "Object")]
    public void NewNames_KeepTheirNeighboursStem(string from, string stem) => Assert.Equal(stem, ArenaEdits.NameBase(from));

    /// <summary>
    /// Cuts a path back to the last indexed entry, dropping the property after it. The root has no
    /// entry, so it gives null.
    /// </summary>
    [Theory]
    [InlineData("$[3].set[\"Car:AIcars.path\"]", "$[3]")]
    [InlineData("$[5].children[0].children[3].position", "$[5].children[0].children[3]")]
    [InlineData("$", null)]
    public void ErrorPaths_NameTheirEntry(string jsonPath, string? entry) => Assert.Equal(entry, EntryPath.EntryOf(jsonPath));
}
