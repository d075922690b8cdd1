/*
 * Runs the built game as a separate process, sends it keys through xdotool and judges it by its
 * exit code, screenshot, saved settings and trace file. The trace gains lines while play advances,
 * so a line count that stands still over a wait means the game is paused. Each test must focus the
 * window before pressing keys, because they go to whichever window has the keyboard. The process
 * is ended in a finally block, so a failed check leaves no game running.
 */
using ChainDerby.Desktop.Settings;
using ChainDerby.Desktop.Tests.Hardening;

namespace ChainDerby.Desktop.Tests.Window;

/// <summary>The pause menu in the real window, driven from outside with xdotool as a player's keys would.</summary>
[Collection(WindowCollection.Name)]
public sealed class MenuWindowTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [WindowFact(needsXdotool: true)]
    public void Escape_ShowsTheMenu_AndItsQuitEndsTheProgramWithZero()
    {
        // The frame limit is only a backstop: 36,000 frames take ten minutes at 60 a second, far
        // beyond the 60 s allowed for QUIT, so the limit is not mistaken for it.
        using var game = GameProcess.Start(GameProcess.BuiltProgram, _folder.Path, "--level", "1", "--data-dir", _folder.Path, "--frames", "36000");
        // Reading starts at once because a full error pipe would block the game, and the wait for
        // its exit would then time out.
        var errors = game.StandardError.ReadToEndAsync();
        string shot;
        try
        {
            Focus();
            Xdotool.Run(Patience, "key", "--delay", "80", "Escape");
            Thread.Sleep(300);
            Xdotool.Run(Patience, "key", "--delay", "80", "F12");
            // Must come before QUIT is chosen, while there is still a game to save the picture.
            shot = WaitForScreenshot();
            // Up from RESUME wraps round to QUIT.
            Xdotool.Run(Patience, "key", "--delay", "80", "Up", "Return");
            Assert.True(game.WaitForExit(Patience), "QUIT did not end the program");
        }
        finally
        {
            EndIfRunning(game);
        }

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {errors.Result}");
        var png = Png.Load(shot);
        TestShots.Keep(shot, "menu-paused.png");
        // Blue has to exceed red, so neutral dark greys do not count as the card. Passing the full
        // height as the row limit scans the whole picture.
        int card = png.Count(c => c.R < 70 && c.G < 75 && c.B is > 35 and < 100 && c.B > c.R, aboveRow: png.Height);
        int picked = png.Count(c => c.R > 240 && c.G is > 185 and < 215 && c.B < 80, aboveRow: png.Height);
        Assert.True(card > 60_000, $"only {card} pixels of the menu's card in {shot}");
        Assert.True(picked > 15_000, $"only {picked} pixels of the picked row in {shot}");
    }

    [WindowFact(needsXdotool: true)]
    public void LosingFocus_PausesTheGame_AndRegainingItDoesNotResume()
    {
        string trace = _folder.File("trace.txt");
        using var game = GameProcess.Start(GameProcess.BuiltProgram, _folder.Path, "--level", "1", "--data-dir", _folder.Path,
            "--frames", "36000", "--trace", trace);
        string window = Focus();
        try
        {
            Thread.Sleep(500);
            Assert.True(Frames(trace) > 0, "no frames ran before the focus went");
            // Depth 0 keeps the search to the root window. Focusing that takes the keyboard from
            // the game without a second program.
            string root = Xdotool.Run(Patience, "search", "--maxdepth", "0", "--name", "").Split('\n')[0].Trim();
            Xdotool.Run(Patience, "windowfocus", root);
            Thread.Sleep(500);
            // The baseline is read half a second after the focus went, so frames run before the
            // pause took hold do not upset the comparisons below.
            int paused = Frames(trace);
            Thread.Sleep(1000);
            Assert.Equal(paused, Frames(trace));

            Xdotool.Run(Patience, "windowfocus", window);
            Thread.Sleep(1000);
            Assert.Equal(paused, Frames(trace));

            // Sent to the focused window, so it relies on the focus given back above.
            Xdotool.Run(Patience, "key", "--delay", "80", "Escape");
            Thread.Sleep(1000);
            Assert.True(Frames(trace) > paused, "Escape did not resume play");
        }
        finally
        {
            EndIfRunning(game);
        }
    }

    /// <summary>The sandbox locks the cursor at start and its Escape toggles the lock (raylib puts a locked cursor at the window's centre); P is its menu key.</summary>
    [WindowFact(needsXdotool: true)]
    public void InTheSandbox_EscapeTogglesTheScenesCursorLock_AndThePauseKeyOpensTheMenu()
    {
        string trace = _folder.File("sandbox.trace");
        using var game = GameProcess.Start(GameProcess.BuiltProgram, _folder.Path, "--scene", "sandbox", "--data-dir", _folder.Path,
            "--frames", "36000", "--trace", trace);
        try
        {
            string window = Focus();
            // Keys pressed while the scene still loads are not the scene's.
            for (int i = 0; i < 300 && Frames(trace) < 10; i++)
            {
                // At most 300 waits, about 30 s. Running out is not reported here and the checks
                // below run anyway.
                Thread.Sleep(100);
            }
            Xdotool.Run(Patience, "key", "--delay", "120", "Escape");
            Thread.Sleep(500);
            Xdotool.Run(Patience, "mousemove", "--window", window, "100", "100");
            Thread.Sleep(300);
            // A locked cursor would have been put back at the centre, so a pointer that stays
            // where it was moved proves the first Escape unlocked it.
            Assert.Equal((100, 100), Pointer(window));
            // The scene's Escape: no menu came up, play goes on.
            Assert.True(FramesRun(trace, 500), "Escape paused the sandbox");

            Xdotool.Run(Patience, "key", "--delay", "120", "Escape");
            Thread.Sleep(500);
            var (x, y) = Pointer(window);
            // The centre of a 1280 by 720 window, give or take 7 pixels: x from 633 to 647 passes.
            Assert.True(Math.Abs(x - 640) < 8 && Math.Abs(y - 360) < 8, $"the locked cursor is at {x}, {y}");

            Xdotool.Run(Patience, "key", "--delay", "120", "p");
            Thread.Sleep(800);
            Assert.False(FramesRun(trace, 500), "P did not pause the sandbox");
        }
        finally
        {
            EndIfRunning(game);
        }
    }

    /// <summary>The pointer's place in the window, in pixels.</summary>
    private static (int X, int Y) Pointer(string window)
    {
        var place = Xdotool.Run(Patience, "getwindowgeometry", "--shell", window).Split('\n');
        // Finds the line that starts with the key and parses the rest: "X=740" gives 740. A
        // missing key throws.
        int At(string[] lines, string key) => int.Parse(lines.First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..]);
        var pointer = Xdotool.Run(Patience, "getmouselocation", "--shell").Split('\n');
        // Both places are in screen coordinates, so a pointer at X 740 over a window at X 640 is
        // at 100 within it.
        return (At(pointer, "X") - At(place, "X"), At(pointer, "Y") - At(place, "Y"));
    }

    private static void EndIfRunning(RunningGame game)
    {
        if (!game.HasExited)
        {
            game.Kill(entireProcessTree: true);
            // Kill does not wait for the end, so this makes sure the process is gone before the
            // test reads its files or disposes of the folder.
            game.WaitForExit();
        }
    }

    [WindowFact(needsXdotool: true)]
    public void ABindingTakesTheKeyPressed_IsSaved_AndPausesFromThen()
    {
        string trace = _folder.File("trace.txt");
        using var game = GameProcess.Start(GameProcess.BuiltProgram, _folder.Path, "--level", "1", "--data-dir", _folder.Path,
            "--frames", "36000", "--trace", trace);
        try
        {
            Focus();
            // Escape, SETTINGS, then down past the settings and the two steering keys to the pause key.
            Xdotool.Run(Patience, "key", "--delay", "120", "Escape", "Down", "Down", "Return");
            // The number of Downs follows the catalogue, so a new setting does not shift the
            // target: with 10 settings it is 12. Return then starts the binding and q is the key
            // it takes.
            Xdotool.Run(Patience, ["key", "--delay", "120", .. Enumerable.Repeat("Down", SettingsCatalogue.All.Count + 2), "Return", "q"]);
            Xdotool.Run(Patience, "key", "--delay", "120", "Escape", "Escape");
            Thread.Sleep(800);
            Assert.True(FramesRun(trace, 500), "play did not go on after the menu closed");

            Xdotool.Run(Patience, "key", "--delay", "120", "q");
            Thread.Sleep(500);
            Assert.False(FramesRun(trace, 800), "the new pause key did not pause");
        }
        finally
        {
            EndIfRunning(game);
        }
        // The game was killed rather than quit, so the binding must have been written while it was
        // still running.
        Assert.Contains("\"KeyPause\": \"Q\"", File.ReadAllText(_folder.File("settings.json")));
    }

    /// <summary>Waits for the game's window, gives it the keyboard and puts the pointer in it.</summary>
    private static string Focus()
    {
        string window = Xdotool.GameWindow();
        Xdotool.Run(Patience, "windowfocus", "--sync", window, "mousemove", "--window", window, "20", "20");
        // The sync flag covers only the window system's side; the wait gives the game time to
        // notice the focus and the pointer.
        Thread.Sleep(1500);
        return window;
    }

    private string WaitForScreenshot()
    {
        string folder = _folder.File("screenshots");
        for (int i = 0; i < 100; i++)
        {
            // The pattern matches exactly one file, which suits a folder new to each test. With
            // none, or with two, the loop goes on until the timeout after about 10 s.
            if (Directory.Exists(folder) && Directory.GetFiles(folder, "*.png") is [var shot])
            {
                // Written once raylib has exported it whole.
                Thread.Sleep(300);
                return shot;
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException($"F12 saved no screenshot in {folder}");
    }

    /// <summary>Whether the trace gained frames over the wait.</summary>
    private static bool FramesRun(string trace, int milliseconds)
    {
        int before = Frames(trace);
        Thread.Sleep(milliseconds);
        return Frames(trace) > before;
    }

    private static int Frames(string trace)
    {
        // Sharing for reading and writing lets the trace be opened while the game still has it
        // open for writing. A trace not yet created throws.
        using var stream = new FileStream(trace, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        int lines = 0;
        while (reader.ReadLine() is not null)
        {
            lines++;
        }
        return lines;
    }
}
