/*
 * Checks how LegacyMove.Run empties an old single folder into separate config, state and picture
 * folders. MakeOldFolder lays out five files under Old, each test calls Run with Folders, then
 * looks at the disk and at the lines written to _report. The paths lie in the TempFolder _home,
 * which Dispose removes, and xUnit builds a new instance for each test, so no test sees another's
 * files.
 */
using ChainDerby.Engine.Platform;

namespace ChainDerby.Engine.Tests.Platform;

public sealed class LegacyMoveTests : IDisposable
{
    private readonly TempFolder _home = new();
    private readonly StringWriter _report = new();

    public void Dispose() => _home.Dispose();

    private string Old => _home.File("share");

    /// <summary>
    /// Builds a new value on each read, so comparing it with the result of Run is a comparison by
    /// value. Old is passed both as the second folder and as Legacy, and state is passed twice.
    /// </summary>
    private GameFolders Folders => new(_home.File("config"), Old, _home.File("state"), _home.File("state"), _home.File("Pictures"))
    {
        Legacy = Old,
    };

    private void MakeOldFolder()
    {
        Directory.CreateDirectory(Path.Combine(Old, "replays"));
        Directory.CreateDirectory(Path.Combine(Old, "screenshots"));
        File.WriteAllText(Path.Combine(Old, "settings.json"), """{"LevelNumber": 3}""");
        File.WriteAllText(Path.Combine(Old, "settings.json.corrupt-20260101T000000Z"), "{broken");
        File.WriteAllText(Path.Combine(Old, "analytics.jsonl"), "{}\n");
        File.WriteAllText(Path.Combine(Old, "replays", "a.replay"), "r");
        File.WriteAllText(Path.Combine(Old, "screenshots", "a.png"), "p");
    }

    [Fact]
    public void TheOldFoldersFiles_MoveOnce_WithOneLine()
    {
        MakeOldFolder();

        var used = LegacyMove.Run(Folders, _report);

        Assert.Equal(Folders, used);
        Assert.Equal("""{"LevelNumber": 3}""", File.ReadAllText(_home.File("config/settings.json")));
        Assert.True(File.Exists(_home.File("state/settings.json.corrupt-20260101T000000Z")));
        Assert.True(File.Exists(_home.File("state/analytics.jsonl")));
        Assert.True(File.Exists(_home.File("state/replays/a.replay")));
        Assert.True(File.Exists(_home.File("Pictures/a.png")));
        // The emptied replays and screenshots folders are gone too, but Old itself still exists,
        // as listing a missing folder would throw.
        Assert.Empty(Directory.GetFileSystemEntries(Old));
        Assert.Contains("moved 5 files", Assert.Single(_report.Lines()));

        LegacyMove.Run(Folders, _report);
        Assert.Single(_report.Lines());
    }

    [Fact]
    public void AFileAlreadyInItsNewPlace_IsNeverOverwritten()
    {
        MakeOldFolder();
        Directory.CreateDirectory(_home.File("config"));
        File.WriteAllText(_home.File("config/settings.json"), """{"LevelNumber": 9}""");

        LegacyMove.Run(Folders, _report);

        Assert.Equal("""{"LevelNumber": 9}""", File.ReadAllText(_home.File("config/settings.json")));
        Assert.Equal("""{"LevelNumber": 3}""", File.ReadAllText(Path.Combine(Old, "settings.json")));
        // Four of the five move, as settings.json is held back by the file already in config.
        Assert.Contains("moved 4 files", Assert.Single(_report.Lines()));
    }

    [Fact]
    public void AMoveThatFails_LeavesTheOldFolderAsItWas_AndTheRunUsesIt()
    {
        MakeOldFolder();
        var before = Directory.GetFileSystemEntries(Old, "*", SearchOption.AllDirectories).Order().ToArray();
        // The state folder's place is taken by a file: the config move succeeds, then the state one fails.
        File.WriteAllText(_home.File("state"), "in the way");

        var used = LegacyMove.Run(Folders, _report);

        Assert.Equal(before, Directory.GetFileSystemEntries(Old, "*", SearchOption.AllDirectories).Order().ToArray());
        // The settings file had already moved when the state move failed, so Run has to undo that
        // first move.
        Assert.False(File.Exists(_home.File("config/settings.json")));
        Assert.Equal((Old, Old, Old), (used.Config, used.State, used.Logs));
        Assert.Contains(Old, Assert.Single(_report.Lines()));
    }
}
