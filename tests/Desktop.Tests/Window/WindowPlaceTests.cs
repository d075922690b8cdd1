/*
 * Starts the built game twice on one data folder to check that a moved and resized window comes
 * back where it was left. The first run is resized and moved with xdotool and then ended with
 * SIGTERM; only after its exit are the saved settings read and the second run started. The trace
 * file tells the test how far the first run has got, since its newlines are counted as frames.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Install;
using ChainDerby.Desktop.Settings;
using ChainDerby.Desktop.Tests.Hardening;
using ChainDerby.Engine.Platform;

namespace ChainDerby.Desktop.Tests.Window;

/// <summary>The window as the desktop sees it: its class, and the place it is left in, kept for the next start.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowPlaceTests : IDisposable
{
    /// <summary>
    /// Limits each xdotool call and each wait for frames separately, not the test as a whole.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [WindowFact(needsXdotool: true)]
    public void TheWindowsPlace_IsKeptAcrossStarts_AndItsClassIsTheOneTheDesktopEntryNames()
    {
        string data = _folder.File("data");
        string trace = _folder.File("trace.txt");
        using (var first = GameProcess.Start(GameProcess.BuiltProgram, _folder.Path, "--level", "1", "--mute", "--data-dir", data, "--trace", trace))
        {
            try
            {
                string window = Xdotool.GameWindow();
                // A traced frame shows that the game's loop is running, not just that its window
                // exists, before the window is queried and moved.
                WaitForFrames(trace, 1);
                Assert.Contains($"\"{WindowHost.Title}\", \"{WindowHost.Title}\"", Run("xprop", "-id", window, "WM_CLASS"));
                // The text is split into lines, so the entry must hold this as one whole line; a
                // longer line containing it would not match.
                Assert.Contains($"StartupWMClass={WindowHost.Title}", DesktopEntryInstaller.EntryText("/games/chainderby").Split('\n'));
                Xdotool.Run(Patience, "windowsize", window, "900", "500");
                Xdotool.Run(Patience, "windowmove", window, "120", "90");
                // Frames after the move: the game has seen where the window went.
                WaitForFrames(trace, Frames(trace) + 30);
            }
            finally
            {
                Assert.True(End(first), "the game did not end on SIGTERM");
            }
        }
        var saved = SettingsStore.OpenReadOnly(Path.Combine(data, SettingsStore.FileName), TextWriter.Null, SettingsCatalogue.Ranges);
        // The fallback of 0 makes a missing key fail here instead of passing for a saved size.
        Assert.Equal((900, 500), (saved.Read(WindowPlacement.WidthKey, 0), saved.Read(WindowPlacement.HeightKey, 0)));

        using var second = GameProcess.Start(GameProcess.BuiltProgram, _folder.Path, "--level", "1", "--mute", "--data-dir", data);
        try
        {
            string window = Xdotool.GameWindow();
            // The geometry is read once, without a retry, so the window first gets half a second
            // to settle.
            Thread.Sleep(500);
            string geometry = Xdotool.Run(Patience, "getwindowgeometry", window);
            Assert.Contains("Geometry: 900x500", geometry);
            // The word boundary stops a position such as 120,900 from matching.
            Assert.Matches(new Regex(@"Position: 120,90\b"), geometry);
        }
        finally
        {
            End(second);
        }
    }

    /// <summary>
    /// Ends the game politely, as a desktop's close would (the loop ends and the window closes
    /// itself); true when it did, else it is killed.
    /// </summary>
    private static bool End(RunningGame game)
    {
        Run("kill", "-TERM", $"{game.Id}");
        if (game.WaitForExit(TimeSpan.FromSeconds(15)))
        {
            return true;
        }
        game.Kill(entireProcessTree: true);
        game.WaitForExit();
        return false;
    }

    /// <summary>
    /// Opens the trace with write sharing because the game may still be writing to it. A file not
    /// yet created counts as 0 frames, and a last line without its newline is not counted.
    /// </summary>
    private static int Frames(string trace)
    {
        try
        {
            using var reader = new StreamReader(new FileStream(trace, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            return reader.ReadToEnd().Count(c => c == '\n');
        }
        catch (FileNotFoundException)
        {
            return 0;
        }
    }

    /// <summary>
    /// Polls every 50 ms and fails the test once Patience has run out, so a stalled game cannot
    /// hang it.
    /// </summary>
    private static void WaitForFrames(string trace, int count)
    {
        var waited = Stopwatch.StartNew();
        while (Frames(trace) < count)
        {
            Assert.True(waited.Elapsed < Patience, $"the game ran only {Frames(trace)} frames of {count}");
            Thread.Sleep(50);
        }
    }

    /// <summary>
    /// Reads the output to its end before waiting for the exit: the other way round, a program that
    /// filled the pipe would block and never exit. The exit code is not looked at.
    /// </summary>
    private static string Run(string program, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardOutput = true })!;
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }
}
