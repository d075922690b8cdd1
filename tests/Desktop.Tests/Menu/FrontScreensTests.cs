/*
 * Checks when the game opens on its title and follows a player from there through the arena choice
 * into a level. The first test parses command lines alone. The second joins a real GameSession to
 * a FrameDriver, with fake devices and a hand-advanced clock, and taps keys one frame at a time.
 * Its stages build on each other: the picked card and the open screen carry over from one block of
 * steps to the next.
 */
using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Menu;
using ChainDerby.Desktop.Scenes;
using ChainDerby.Desktop.Tests.Hosting;
using ChainDerby.Desktop.Tests.Input;
using ChainDerby.Game.level;
using Raylib_cs;

namespace ChainDerby.Desktop.Tests.Menu;

public sealed class FrontScreensTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(true, new string[0])]
    [InlineData(true, new[] { "--autoplay-after", "3" })]
    [InlineData(false, new[] { "--scene", "sandbox" })]
    [InlineData(false, new[] { "--level", "2" })]
    [InlineData(false, new[] { "--replay", "run.replay" })]
    [InlineData(false, new[] { "--autoplay" })]
    [InlineData(false, new[] { "--frames", "10" })]
    [InlineData(false, new[] { "--bench-frames", "10" })]
    [InlineData(false, new[] { "--record", "run.replay" })]
    [InlineData(false, new[] { "--headless" })]
    public void TheWindowOpensOnTheTitle_UnlessTheRunIsForSomethingElse(bool title, string[] args)
    {
        // The callback captures the parsed options and returns 0 in place of launching the game.
        LaunchOptions? options = null;
        GameCommandLine.Run(args, TextWriter.Null, TextWriter.Null, o => { options = o; return 0; });

        Assert.Equal(title, options!.OpensOnTitle);
    }

    [Fact]
    public void TitleThenArenas_PicksAnOpenArena_WhichPlaysAsItsLatestPass_AndALockedOneSaysWhatOpensIt()
    {
        // The saved level must be on disk before the session is created; it decides both the start
        // scene and which arenas are open.
        File.WriteAllText(_folder.File("settings.json"), """{ "LevelNumber": 3 }""");
        using var session = GameSession.Create(new LaunchOptions { DataDir = _folder.Path, Mute = true },
            GameScenes.Create(ShippedContent.Root), TextWriter.Null, TextWriter.Null);
        session.LoadStartScene();
        var devices = new FakeDevices();
        var driver = new FrameDriver(session.Runtime, session.Settings, devices, new EngineFrameClock(0.0), autoplay: null,
            new Overlays(session.Runtime))
        {
            EngineFrame = session.RunFrame,
            PlaySavedLevel = session.PlaySavedLevel,
            PlayArena = session.PlayArena,
            ArenaCards = () => ArenaCatalogue.Cards(session, _ => null),
        };
        double now = 0;
        // Runs one frame of 1/60 s. EndFrame lifts the tapped key, so a key lasts a single step
        // and two taps in a row are two presses.
        void Step(KeyboardKey key = KeyboardKey.Null)
        {
            if (key != KeyboardKey.Null)
            {
                devices.Tap(key);
            }
            driver.Step(now += 1.0 / 60.0, DriverRig.Screen);
            devices.EndFrame();
        }
        driver.Menu.OpenTitle();
        Assert.Equal("level3", session.Runtime.Scene.Name);

        // The arena idles under the title: frames run, play does not start, Escape goes nowhere.
        long frames = session.Runtime.Time.FrameCount;
        for (int i = 0; i < 30; i++)
        {
            Step(i == 10 ? KeyboardKey.Escape : KeyboardKey.Null);
        }
        // Thirty steps should give about thirty engine frames; the range leaves room for a few
        // steps without one, or one extra.
        Assert.InRange(session.Runtime.Time.FrameCount, frames + 25, frames + 31);
        Assert.True(driver.Menu.IsTitle);
        Assert.False(session.Runtime.Scene.First<GameManager>()!.gameIsStarted);

        Step(KeyboardKey.Down);
        Step(KeyboardKey.Enter);
        Assert.True(driver.Arenas.IsOpen);
        // With level 3 saved, the first three cards play as levels 1 to 3, and 0 marks the locked
        // one.
        Assert.Equal([1, 2, 3, 0], driver.Arenas.Cards.Select(c => c.PlaysAs));
        // The saved level's arena comes picked; the last one is locked.
        Assert.Equal(2, driver.Arenas.Selected);
        // Right moves from index 2 to the locked card at 3, where Enter leaves the screen open and
        // puts up a notice.
        Step(KeyboardKey.Right);
        Step(KeyboardKey.Enter);
        Assert.True(driver.Arenas.IsOpen);
        Assert.Contains("level 4", driver.Arenas.Notice);

        // Two steps left go from index 3 to 1, the card that plays as level 2.
        Step(KeyboardKey.Left);
        Step(KeyboardKey.Left);
        Step(KeyboardKey.Enter);
        Step();
        Step();

        Assert.False(driver.OnFrontScreens);
        Assert.Equal("level2", session.Runtime.Scene.Name);
        Assert.Equal(2, session.Runtime.Scene.First<GameManager>()!.currentLevel);
        // Playing an earlier arena must leave the saved progress at level 3.
        Assert.Equal(3, session.Runtime.Settings.Read(SettingsKeys.LevelNumber, 0));
    }
}
