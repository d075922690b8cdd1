/*
 * Drives the real game window with simulated mouse and keyboard input while it records, then
 * replays the file twice: headless, and in a window at 16 times the speed. Both replays must give
 * the same trace as the live run, and the headless one the same analytics without times. The live
 * game is started without waiting, so that the input can be sent while it runs; the replays need
 * its finished file and come after it exits.
 */
using System.Text.RegularExpressions;
using ChainDerby.Desktop.Tests.Hardening;
using ChainDerby.Desktop.Tests.Window;

namespace ChainDerby.Desktop.Tests.Replay;

/// <summary>A window run played by a person (xdotool), recorded, then replayed headless and in the window.</summary>
[Collection(WindowCollection.Name)]
[SlowTest]
public sealed partial class WindowRecordingTests : IDisposable
{
    /// <summary>
    /// Applies separately to the input script, to the wait for the live game and to each replay.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [WindowFact(needsXdotool: true)]
    public void WindowRunWithClicksDragsAndKeys_ReplaysHeadlessAndInTheWindowToTheSameTrace()
    {
        string replay = _folder.File("window.replay");
        string data = Folder("window");
        string trace = _folder.File("window.trace");
        using var game = GameProcess.Start(GameProcess.BuiltProgram, data, "--scene", "level1", "--seed", "9", "--frames", "900",
            "--mute", "--data-dir", data, "--record", replay, "--trace", trace);
        // Both streams are read in the background from the start; a game that filled an unread
        // pipe would block and never exit.
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        string window = Xdotool.GameWindow();
        // Start on the panel, drag to the right, then steer with the keys.
        Xdotool.Run(Patience, "mousemove", "--window", window, "640", "600", "sleep", "0.3", "mousedown", "1", "sleep", "0.1", "mouseup", "1",
            "sleep", "0.3", "mousemove", "--window", window, "640", "400", "sleep", "0.1", "mousedown", "1", "sleep", "0.1",
            "mousemove", "--window", window, "720", "400", "sleep", "0.1", "mousemove", "--window", window, "800", "380",
            "sleep", "0.8", "mouseup", "1", "sleep", "0.2", "keydown", "d", "sleep", "0.7", "keyup", "d", "keydown", "a", "sleep", "0.4", "keyup", "a");
        Assert.True(game.WaitForExit(Patience), "the window run did not end");
        Assert.True(game.ExitCode == 0, $"window run exited {game.ExitCode}: {output.Result}{errors.Result}");

        string replayData = Folder("replayed");
        string replayTrace = _folder.File("replayed.trace");
        var (code, _, replayErrors) = GameProcess.Run(GameProcess.BuiltProgram, replayData, Patience,
            "--headless", "--replay", replay, "--mute", "--data-dir", replayData, "--trace", replayTrace);

        Assert.True(code == 0, replayErrors);
        string[] played = File.ReadAllLines(trace);
        Assert.Equal(900, played.Length);
        // Shows that the clicks reached the game. If they had missed, an idle run would still
        // replay identically and prove little.
        Assert.Contains(played, line => line.Contains("playing=True", StringComparison.Ordinal));
        Assert.Equal(played, File.ReadAllLines(replayTrace));
        Assert.Equal(Analytics(data), Analytics(replayData));
        // Keeps the comparison above from passing on two empty files.
        Assert.NotEmpty(Analytics(data));

        // Played back in the window too, many frames to a drawn one.
        string windowTrace = _folder.File("window-replayed.trace");
        string windowData = Folder("window-replayed");
        (code, _, replayErrors) = GameProcess.Run(GameProcess.BuiltProgram, windowData, Patience,
            "--replay", replay, "--replay-speed", "16", "--mute", "--data-dir", windowData, "--trace", windowTrace);
        Assert.True(code == 0, replayErrors);
        // Speed may change how many frames are drawn, but not what is simulated, so the lines must
        // still match one for one.
        Assert.Equal(played, File.ReadAllLines(windowTrace));
    }

    private string Folder(string name)
    {
        string path = _folder.File(name);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>
    /// A missing file throws here and fails the test, so a run must have written its analytics.
    /// </summary>
    private static string[] Analytics(string data) =>
        [.. File.ReadAllLines(Path.Combine(data, "analytics.jsonl")).Select(line => TimeField().Replace(line, ""))];

    /// <summary>
    /// Takes the comma along with the field, leaving the rest of the line to compare as plain text.
    /// </summary>
    [GeneratedRegex("\"time\":\"[^\"]*\",")]
    private static partial Regex TimeField();
}
