/*
 * Tests SceneSave.CheckAndWrite on a temporary copy of the shipped JSON content. Each test reads
 * level4, changes its text, mostly through ArenaEdits, and hands the new text over. An accepted
 * save must put exactly that text on disk and load with the change in place; a refused one must
 * return errors and leave the file's bytes as they were. xUnit makes a new instance for each test,
 * so each works on its own copy.
 */
using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Editing;
using ChainDerby.Engine.Scenes;
using ChainDerby.Engine.Scenes.Editing;

namespace ChainDerby.Game.Tests.Content;

/// <summary>Saving an edited scene: the content check runs first, and a scene it refuses is not written.</summary>
public sealed class SceneSaveTests : IDisposable
{
    /// <summary>
    /// This constant hides the File class of System.IO inside the test class, so file calls here
    /// are written with their full name.
    /// </summary>
    private const string File = "scenes/level4.json";
    private readonly TempFolder _folder = new();

    public SceneSaveTests() => ShippedContent.CopyTo(_folder.Path, "*.json");

    public void Dispose() => _folder.Dispose();

    private string FullPath => ContentPath.Full(_folder.Path, File);

    [Fact]
    public void MovedObstacle_IsWritten_AndLoadsWhereItWasPut()
    {
        var edits = new ArenaEdits(File, System.IO.File.ReadAllText(FullPath));
        var (obstacle, _) = edits.Document.Entries().First(e => e.Entry.Member("template")?.Value.Contains("block", StringComparison.Ordinal) == true);
        // The offset changes x and z by different amounts, so a swapped axis would show. The
        // obstacle must have a "position", or reading Value throws.
        var moved = edits.Document.ReadVector(obstacle, "position")!.Value + new Vector3(3, 0, -2);
        edits.Move(obstacle, moved);

        var errors = SceneSave.CheckAndWrite(_folder.Path, [GameAssembly.Assembly], [(File, edits.Document.Text)]);

        Assert.Empty(errors);
        Assert.Equal(SceneSave.Bytes(edits.Document.Text), System.IO.File.ReadAllBytes(FullPath));
        var source = new SceneFileSource(_folder.Path, [GameAssembly.Assembly]);
        var scene = new Runtime(new RuntimeOptions { Scenes = source }).LoadSceneNow("level4");
        // Origins maps each built object to the entry it came from. Searching it by value finds
        // the object built from the moved entry, and Single requires that there is exactly one.
        var built = source.Origins.Single(o => o.Value == obstacle).Key;
        Assert.Same(scene, built.Scene);
        // Compared without a tolerance: the numbers written to the file must read back as the same
        // floats.
        Assert.Equal(moved, built.Transform.LocalPosition);
    }

    [Fact]
    public void RefusedSave_WritesNothing_AndNamesTheEntryAtFault()
    {
        byte[] before = System.IO.File.ReadAllBytes(FullPath);
        var edits = new ArenaEdits(File, SceneSave.Text(before));
        var (paths, _) = edits.Document.Entries().Single(e => e.Entry.Member("name")?.Value == "Paths");
        // The text stays valid JSON after this. The save is refused because other entries still
        // refer to what was deleted.
        edits.Delete(paths);

        var errors = SceneSave.CheckAndWrite(_folder.Path, [GameAssembly.Assembly], [(File, edits.Document.Text)]);

        Assert.NotEmpty(errors);
        Assert.Equal(before, System.IO.File.ReadAllBytes(FullPath));
        // A refused save must leave no temporary file beside the scene either.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(FullPath)!, "*.tmp"));
        // The opponents point at the loops that went: their entries are named.
        var atFault = errors.Where(e => e.File == File).Select(e => EntryPath.EntryOf(e.JsonPath)).ToList();
        // Several entries may be at fault, so one match is enough. EntryOf can give null for an
        // error, which is skipped here.
        Assert.Contains(atFault, entry => entry is not null && edits.Document.Find(entry)?.Member("template")?.Value.Contains("opponents", StringComparison.Ordinal) == true);
    }

    [Fact]
    public void ASceneGrownPastWhatAContentFileMayHold_IsNotWritten()
    {
        byte[] before = System.IO.File.ReadAllBytes(FullPath);
        // The padding is a comment of as many characters as the limit allows in bytes, added to
        // the existing text. The scene's meaning is unchanged and only its size can be refused.
        string grown = SceneSave.Text(before) + "\n// " + new string('x', (int)Engine.Platform.BoundedFile.ContentLimit);

        var errors = SceneSave.CheckAndWrite(_folder.Path, [GameAssembly.Assembly], [(File, grown)]);

        Assert.Contains("a content file may hold", Assert.Single(errors).Message);
        Assert.Equal(before, System.IO.File.ReadAllBytes(FullPath));
    }
}
