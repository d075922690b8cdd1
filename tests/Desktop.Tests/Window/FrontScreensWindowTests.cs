using System.Globalization;
using System.Numerics;
using System.Text.Json;
using ChainDerby.Desktop.Menu;
using ChainDerby.Desktop.Records;
using ChainDerby.Desktop.Tests.Hardening;
using Raylib_cs;

namespace ChainDerby.Desktop.Tests.Window;

/// <summary>
/// The title and ARENAS screens in the real window, driven with xdotool's keys: an arena picked
/// again is won, its panel tells the new best, and the ARENAS screen then shows its stars.
/// </summary>
[Collection(WindowCollection.Name)]
[SlowTest]
public sealed class FrontScreensWindowTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>Two-hit opponents are wrecked in 15-60 s of play; an attempt this long leaves room for a loaded machine.</summary>
    private static readonly TimeSpan WinPatience = TimeSpan.FromSeconds(120);

    private static readonly int[] Seeds = [3, 4];

    private readonly TempFolder _folder = new();
    private readonly string _content;

    /// <summary>The shipped content with level 2's opponents wrecked by two ball hits, as the end-to-end test has level 1's.</summary>
    public FrontScreensWindowTests() => _content = GameTrace.TwoHitOpponents(_folder.Path, "level2");

    public void Dispose() => _folder.Dispose();

    [WindowFact(needsXdotool: true)]
    public void TitleArenasPickArenaTwo_TheWinTellsTheNewBest_AndTheArenasScreenShowsIt()
    {
        var stuck = new List<string>();
        foreach (int seed in Seeds)
        {
            if (TryArenaTwo(seed, out string? stuckAt))
            {
                return;
            }
            stuck.Add($"seed {seed}: {stuckAt}");
        }
        Assert.Fail("no attempt won arena 2: " + string.Join("; ", stuck));
    }

    private bool TryArenaTwo(int seed, out string? stuckAt)
    {
        stuckAt = null;
        string data = _folder.File($"data-{seed}");
        Directory.CreateDirectory(data);
        // Level 3 reached: arenas 1 and 2 are open to play again, PLAY goes on in arena 3.
        File.WriteAllText(Path.Combine(data, "settings.json"), """{ "LevelNumber": 3 }""");
        string trace = Path.Combine(data, "trace.txt");
        using var game = GameProcess.Start(GameProcess.BuiltProgram, _folder.Path, "--content", _content, "--data-dir", data, "--trace", trace,
            "--autoplay-after", "0.5", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--mute");
        var errors = game.StandardError.ReadToEndAsync();
        try
        {
            Focus(game.Id);
            // The title idles on the saved level's arena: frames run and nothing plays.
            WaitFor(trace, l => l.Contains("scene=level3 playing=False", StringComparison.Ordinal));
            var title = Shoot(data, "front-title.png");
            int name = title.Count(IsHudYellow, aboveRow: title.Height / 3);
            Assert.True(name > 8_000, $"only {name} pixels of the game's name on the title");

            // ARENAS (the saved level's card comes picked), then one card left: arena 2.
            Keys("Down", "Return");
            Thread.Sleep(2500);
            Shoot(data, "front-arenas-before.png");
            Keys("Left", "Return");
            WaitFor(trace, l => l.Contains("scene=level2", StringComparison.Ordinal));

            // The autopilot takes the car half a second in, presses start and plays.
            if (!GameTrace.TryWaitFor(trace, l => l.Contains("scene=level2", StringComparison.Ordinal) && l.Contains("win=True", StringComparison.Ordinal),
                WinPatience, out _))
            {
                stuckAt = GameTrace.Lines(trace).LastOrDefault();
                return false;
            }
            // The panel's stars are lit by now, and the autopilot leaves it up a while longer.
            Thread.Sleep(1500);
            Shoot(data, "front-win-new-best.png");
            var arena = Records(data).GetProperty("arenas").GetProperty("level2");
            Assert.True(arena.GetProperty("bestSeconds").GetDouble() > 0);
            Assert.Equal(1, arena.GetProperty("wins").GetInt32());
            int stars = arena.GetProperty("bestStars").GetInt32();
            Assert.InRange(stars, 1, 3);

            // NEXT (the autopilot's) goes on to arena 3; the pause menu's TITLE SCREEN, then ARENAS.
            var won = DateTime.UtcNow;
            while (GameTrace.Lines(trace).LastOrDefault()?.Contains("scene=level3", StringComparison.Ordinal) != true && DateTime.UtcNow - won < Patience)
            {
                Thread.Sleep(100);
            }
            Assert.Contains("scene=level3", GameTrace.Lines(trace).LastOrDefault());
            Keys("Escape", "Down", "Down", "Down", "Return");
            Thread.Sleep(800);
            Keys("Down", "Return");
            Thread.Sleep(2500);
            var arenas = Shoot(data, "front-arenas-after.png");
            // Arena 2's card shows the stars just won; arena 1's, never won and not picked, none.
            var layout = ArenaSelectLayout.For(new Vector2(arenas.Width, arenas.Height), 4, 1f);
            Assert.True(StarPixels(arenas, layout, 1) > 40 * stars, $"arena 2's card shows no stars ({StarPixels(arenas, layout, 1)} pixels)");
            Assert.True(StarPixels(arenas, layout, 0) < 20, $"arena 1's card shows stars ({StarPixels(arenas, layout, 0)} pixels)");
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }
            game.WaitForExit();
        }
        Assert.DoesNotContain("error", errors.Result, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(3, SettingsLevel(data));
        return true;
    }

    private static bool IsHudYellow(Color c) => c.R > 235 && c.G is > 180 and < 220 && c.B < 90;

    /// <summary>Lit stars' pixels below a card's picture (its name, stars and best time).</summary>
    private static int StarPixels(Png shot, ArenaSelectLayout layout, int card)
    {
        var picture = layout.PictureOf(card);
        var rect = layout.Cards[card];
        int count = 0;
        for (int y = (int)picture.Max.Y + 4; y < (int)rect.Max.Y - 8; y++)
        {
            for (int x = (int)rect.Min.X + 8; x < (int)rect.Max.X - 8; x++)
            {
                count += IsHudYellow(shot[x, y]) ? 1 : 0;
            }
        }
        return count;
    }

    private static JsonElement Records(string data) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(data, PlayRecords.FileName))).RootElement;

    private static int SettingsLevel(string data) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json"))).RootElement.GetProperty("LevelNumber").GetInt32();

    /// <summary>
    /// Gives this game's window the keyboard and puts the pointer in it. Found by its process: a
    /// window of a game an earlier test ended can linger a moment under the same name.
    /// </summary>
    private static void Focus(int process)
    {
        string pid = process.ToString(CultureInfo.InvariantCulture);
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                string window = Xdotool.Run(Patience, "search", "--sync", "--pid", pid, "--name", "ChainDerby").Split('\n')[0].Trim();
                Xdotool.Run(Patience, "windowfocus", "--sync", window, "mousemove", "--window", window, "20", "20");
                break;
            }
            catch (InvalidOperationException) when (attempt < 10)
            {
                Thread.Sleep(500);
            }
        }
        Thread.Sleep(1500);
    }

    private static void Keys(params string[] keys) => Xdotool.Run(Patience, ["key", "--delay", "150", .. keys]);

    /// <summary>F12's screenshot, kept for the run's look (CHAINDERBY_TEST_SHOTS) under name.</summary>
    private static Png Shoot(string data, string name)
    {
        string folder = Path.Combine(data, "screenshots");
        int before = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png").Length : 0;
        Keys("F12");
        for (int i = 0; i < 100; i++)
        {
            if (Directory.Exists(folder) && Directory.GetFiles(folder, "*.png") is { } shots && shots.Length > before)
            {
                // Written once raylib has exported it whole.
                Thread.Sleep(300);
                string shot = shots.OrderBy(File.GetLastWriteTimeUtc).Last();
                TestShots.Keep(shot, name);
                return Png.Load(shot);
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException($"F12 saved no screenshot in {folder}");
    }

    private static void WaitFor(string trace, Func<string, bool> match)
    {
        if (!GameTrace.TryWaitFor(trace, match, Patience, out _))
        {
            throw new TimeoutException($"no trace line matched in {Patience.TotalSeconds} s; the last: {GameTrace.Lines(trace).LastOrDefault()}");
        }
    }
}
