/*
 * Plays a headless session for a few frames with a recorder attached, then asks that recorder to
 * save and checks the notice, the path, the error lines and the files left behind. Each case
 * prepares the data folder differently before the session starts, because the outcome depends on
 * what SaveRecent finds there. The recorder must be attached before the start scene loads and the
 * frames run.
 */
using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Replay;
using ChainDerby.Desktop.Scenes;

namespace ChainDerby.Desktop.Tests.Replay;

/// <summary>F9's save of recent play: each way it can fail has a notice for the screen and a line saying why.</summary>
public sealed class RecentPlaySaveTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("saved", 30, "Replay saved: chainderby-")]
    [InlineData("nothing played", 0, "Nothing played yet to save")]
    [InlineData("replays is a file", 30, "Replay could not be saved")]
    [InlineData("a full disk", 30, "Replay could not be saved")]
    public void SavingRecentPlay_SaysWhatBecameOfIt(string where, int frames, string notice)
    {
        using var disk = where == "a full disk" ? FullDisk.TryMake() : null;
        if (where == "a full disk" && disk is null)
        {
            // Needs a full file system of its own; /dev/full cannot hold a folder.
            return;
        }
        string data = disk?.Path ?? _folder.File("data");
        Directory.CreateDirectory(data);
        if (where == "replays is a file")
        {
            // A plain file now holds the name that the replays folder needs, so the folder cannot
            // be made.
            File.WriteAllText(Path.Combine(data, "replays"), "");
        }
        var errors = new StringWriter();
        var options = new LaunchOptions { Headless = true, Level = 1, Seed = 2, Mute = true, Analytics = false, DataDir = data, AutoplayAfter = 0 };
        using var session = GameSession.Create(options, GameScenes.Create(ShippedContent.Root), TextWriter.Null, TextWriter.Null);
        // Only the recorder gets this writer, while the session's own output goes to
        // TextWriter.Null, so the line count below covers the save alone.
        session.Recorder = new ReplayRecorder(session.Runtime, state => new ReplayHeader("1", "c", 1280, 720, state), null, keepRecent: true, errors);
        session.LoadStartScene();
        for (int i = 0; i < frames; i++)
        {
            session.RunFrame(1.0 / 60, default);
        }

        var save = session.Recorder.SaveRecent(data);

        Assert.StartsWith(notice, save.Notice);
        Assert.Equal(where == "saved", save.Path is not null);
        Assert.Equal(where == "saved" ? 0 : 1, errors.Lines().Length);
        // A failed save must leave no partial replay behind. Where "replays" is a file,
        // Directory.Exists is false and the count is 0.
        Assert.Equal(where == "saved" ? 1 : 0, Directory.Exists(Path.Combine(data, "replays")) ? Directory.GetFiles(Path.Combine(data, "replays")).Length : 0);
    }
}
