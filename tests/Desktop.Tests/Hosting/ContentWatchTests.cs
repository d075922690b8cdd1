using System.Collections.Concurrent;
using System.Diagnostics;
using ChainDerby.Desktop.Tests.Hardening;
using ChainDerby.Desktop.Tests.Window;

namespace ChainDerby.Desktop.Tests.Hosting;

/// <summary>--watch in a running window: an edit reloads the scene, a broken one shows its errors over the game, a fix reloads.</summary>
[Collection(WindowCollection.Name)]
[SlowTest]
public sealed class ContentWatchTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly TempFolder _folder = new();
    private readonly BlockingCollection<string> _lines = [];
    private readonly ConcurrentQueue<string> _seen = [];

    public void Dispose() => _folder.Dispose();

    [WindowFact(needsXdotool: true)]
    public void EditBrokenEditAndFix_ReloadShowTheErrorsOverTheRunningGameAndReloadAgain()
    {
        string content = _folder.File("content");
        ShippedContent.CopyTo(content);
        string wall = Path.Combine(content, "materials", "meadow-wall.json");
        string data = _folder.File("data");
        Directory.CreateDirectory(data);
        using var game = GameProcess.Start(GameProcess.BuiltProgram, data, "--scene", "level1", "--content", content, "--watch",
            "--mute", "--data-dir", data);
        game.OutputDataReceived += (_, e) => Keep(e.Data);
        game.ErrorDataReceived += (_, e) => Keep(e.Data);
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            string window = Xdotool.GameWindow();
            // The window shows before the watch starts: an edit made between them would go unseen.
            WaitFor("content: watching");

            // Saved in two writes, as an editor may: one reload once the writes settle.
            File.WriteAllText(wall, """{ "colour": "#10""");
            File.WriteAllText(wall, """{ "colour": "#E020E0" }""");
            WaitFor("content: reloaded 'level1'");
            var edited = Screenshot(window);
            Assert.True(edited.Count(IsWallMagenta, edited.Height) > 5000, "the walls are not magenta after the reload");
            Assert.False(HasOverlay(edited));

            File.WriteAllText(wall, """{ "colour": 12 }""");
            WaitFor("materials/meadow-wall.json:1: $.colour");
            var broken = Screenshot(window);
            Assert.True(HasOverlay(broken), "no error overlay over the game");
            Assert.True(broken.Count(IsWallMagenta, broken.Height) > 5000, "the game did not keep its scene");
            Assert.False(game.HasExited);

            File.WriteAllText(wall, """{ "colour": "#2F4A7A" }""");
            WaitFor("content: reloaded 'level1'");
            var fixedShot = Screenshot(window);
            Assert.False(HasOverlay(fixedShot), "the overlay stayed after the fix");
            Assert.True(fixedShot.Count(IsWallMagenta, fixedShot.Height) < 500, "the fixed colour did not replace the magenta");
            // Each save settled into one check: no reload storm.
            Assert.Equal(2, _seen.Count(line => line.StartsWith("content: reloaded", StringComparison.Ordinal)));
        }
        finally
        {
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }

    private void Keep(string? line)
    {
        if (line is not null)
        {
            _lines.Add(line);
            _seen.Enqueue(line);
        }
    }

    /// <summary>Waits for a line holding text; lines before it are taken.</summary>
    private void WaitFor(string text)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < Patience)
        {
            if (_lines.TryTake(out string? line, TimeSpan.FromMilliseconds(200)) && line.Contains(text, StringComparison.Ordinal))
            {
                return;
            }
        }
        throw new TimeoutException($"no line with '{text}' in {Patience.TotalSeconds} s");
    }

    /// <summary>F12, then the screenshot it names.</summary>
    private Png Screenshot(string window)
    {
        Thread.Sleep(300);
        Xdotool.Run(Patience, "mousemove", "--window", window, "640", "300", "sleep", "0.1", "keydown", "F12", "sleep", "0.15", "keyup", "F12");
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < Patience)
        {
            if (_lines.TryTake(out string? line, TimeSpan.FromMilliseconds(200)) && line.StartsWith("screenshot saved: ", StringComparison.Ordinal))
            {
                return Png.Load(line["screenshot saved: ".Length..]);
            }
        }
        throw new TimeoutException("no screenshot saved");
    }

    // Magenta: no car, ball or dressing of the arena is drawn in it.
    private static bool IsWallMagenta(Raylib_cs.Color c) => c.R > 150 && c.G < 70 && c.B > 150;

    // The overlay's dark red band across the top rows.
    private static bool HasOverlay(Png png) => png.Count(c => c.R is > 30 and < 100 && c.R > c.G + 10 && c.B < 70, aboveRow: 12) > png.Width * 6;
}
