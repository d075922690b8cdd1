/*
 * Tests the how-to-play card and the screenshot notice by running the game inside the test process
 * and counting pixels in the pictures it leaves. A launch holds the test's thread until its frames
 * run out or its token is cancelled, so a background task plays the user through xdotool and
 * cancels when done. Launches within one test share a data folder, so what one run saves decides
 * what the next shows.
 */
using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Scenes;
using ChainDerby.Desktop.Settings;
using ChainDerby.Desktop.Ui;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Platform;
using Raylib_cs;

namespace ChainDerby.Desktop.Tests.Window;

/// <summary>What a player sees of the look in the real window: the first launch's card, the screenshot notice.</summary>
[Collection(WindowCollection.Name)]
public sealed class LookWindowTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [WindowFact(needsXdotool: true)]
    public void HowToPlayCard_ShowsOnTheFirstLaunch_UntilStartIsClicked_AndNeverAfter()
    {
        Assert.True(CardPixels("first.png") > 60_000, "no how-to-play card on the first launch");
        // Runs on the same data folder as the launch before, so it shows that merely displaying
        // the card does not mark it as seen.
        Assert.True(CardPixels("again.png") > 60_000, "a launch without a start click showed no card");

        using var stop = new CancellationTokenSource();
        var clicker = Task.Run(async () =>
        {
            try
            {
                string window = Xdotool.GameWindow();
                // The pauses let frames pass between the pointer's arrival, the press and the
                // release; a press and release within one frame could be missed.
                Xdotool.Run(Patience, "mousemove", "--window", window, "630", "600", "sleep", "0.2",
                    "mousemove", "--window", window, "640", "610", "sleep", "0.2",
                    "mousedown", "1", "sleep", "0.1", "mouseup", "1");
                // Polls the saved setting for about 10 s (100 waits of 100 ms). Running out throws
                // nothing here; the check after the launch reports it.
                for (int i = 0; i < 100 && Seen() != 1; i++)
                {
                    await Task.Delay(100);
                }
            }
            finally
            {
                // Cancelled even when xdotool throws, or the game would run on to its 3600th
                // frame.
                stop.Cancel();
            }
        });
        Launch(new LaunchOptions { Scene = "level1", Frames = 3600 }, stop.Token);
        clicker.GetAwaiter().GetResult();
        Assert.Equal(1, Seen());

        Assert.True(CardPixels("after.png") < 5_000, "the card came back after the start click");
    }

    [WindowFact(needsXdotool: true, needsXwd: true)]
    public void ScreenshotKey_ShowsANoticeWithTheFilesName_ThatTheShotItselfLeavesOut()
    {
        var scenes = new SceneCatalog().Add("right", TestScenes.BoxToTheRight);
        string shots = Path.Combine(_folder.Path, "screenshots");
        Png? shown = null;
        using var stop = new CancellationTokenSource();
        var presser = Task.Run(async () =>
        {
            try
            {
                string window = Xdotool.GameWindow();
                Xdotool.Run(Patience, "key", "--window", window, "--delay", "80", "F12");
                for (int i = 0; i < 100 && !(Directory.Exists(shots) && Directory.GetFiles(shots).Length > 0); i++)
                {
                    await Task.Delay(100);
                }
                await Task.Delay(500);
                // Taken while the game still runs, and read by the test only after the task has
                // been joined.
                shown = Xwd.Capture(window, Patience);
            }
            finally
            {
                stop.Cancel();
            }
        });
        var errors = new StringWriter();
        int code = new GameLauncher(TextWriter.Null, errors).Launch(
            new LaunchOptions { Scene = "right", Frames = 3600, DataDir = _folder.Path, Mute = true }, scenes, stop.Token);
        Assert.True(code == 0, $"the game exited {code}: {errors}");
        presser.GetAwaiter().GetResult();

        string shot = Assert.Single(Directory.GetFiles(shots));
        Assert.NotNull(shown);
        // The notice is a dark bar at the bottom centre, with light text in it.
        Assert.True(ToastPixels(shown) > 4_000, $"no notice on screen after {Path.GetFileName(shot)} was saved");
        Assert.True(ToastPixels(Png.Load(shot)) < 200, "the notice is in the screenshot itself");
    }

    /// <summary>
    /// Each call is a whole launch of five frames. The counted rectangle is 740 by 180, or 133,200
    /// pixels, so the 60,000 asked for is about 45% of it.
    /// </summary>
    private int CardPixels(string name)
    {
        string shot = Path.Combine(_folder.Path, name);
        Launch(new LaunchOptions { Scene = "level1", Frames = 5, Screenshot = shot });
        // The card's dark face, under the level panel and over the arena.
        return Png.Load(shot).CountIn(c => c.R < 70 && c.G < 70 && c.B < 90 && Math.Abs(c.B - c.R) < 30, 270, 140, 1010, 320);
    }

    /// <summary>
    /// In a 1280 by 720 picture this is x 440 to 839 and y 628 to 667: 16,000 pixels, of which the
    /// test wants over a quarter dark.
    /// </summary>
    private static int ToastPixels(Png png) =>
        png.CountIn(c => c.R < 70 && c.G < 70 && c.B < 90, png.Width / 2 - 200, png.Height - 92, png.Width / 2 + 200, png.Height - 52);

    private int Seen() => SettingsStore.Open(_folder.File(SettingsStore.FileName), TextWriter.Null, SettingsCatalogue.Ranges).Read(HowToPlayCard.SeenKey, 0);

    private void Launch(LaunchOptions options, CancellationToken stop = default)
    {
        var errors = new StringWriter();
        int code = new GameLauncher(TextWriter.Null, errors).Launch(options with { DataDir = _folder.Path, Mute = true },
            GameScenes.Create(ShippedContent.Root), stop);
        Assert.True(code == 0, $"the game exited {code}: {errors}");
    }
}
