/*
 * Checks what the frame driver does with keys, pad buttons and window focus: the pause menu,
 * restart, quit, full screen, screenshots and the zoom. Each test sets up input on the rig's fake
 * devices and then steps the rig, because the driver reads the devices only during a step. A
 * tapped key is up again after one step, while held keys, pad buttons and the focus stay as set
 * until the test changes them. Most tests run on a scene with one button, which shows whether a
 * key press leaked into the game; those that need a real level load it through a GameSession.
 */
using System.Numerics;
using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Settings;
using ChainDerby.Desktop.Input;
using ChainDerby.Desktop.Scenes;
using ChainDerby.Desktop.Tests.Scenes;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Platform;
using ChainDerby.Engine.Ui;
using ChainDerby.Game.level;
using Raylib_cs;

namespace ChainDerby.Desktop.Tests.Hosting;

public sealed class FrameDriverTests
{
    [Theory]
    [InlineData("the pause key")]
    [InlineData("the pad's Start")]
    [InlineData("focus loss")]
    public void OpeningTheMenu_FreezesTheFrameLoop_FrameCountScaledClockAndTimeScaleStandStill(string how)
    {
        var rig = DriverRig.On(ButtonScene());
        rig.Steps(5);
        var time = rig.Runtime.Time;
        // Neither 0 nor 1, so a menu that paused by changing the time scale, or reset it on the
        // way, would be caught.
        time.TimeScale = 0.5f;
        (long Frames, double Clock) before = (time.FrameCount, time.ScaledTime);

        Open(rig, how);
        // Half a second at 60 Hz: without the freeze about 30 engine frames would run here.
        rig.Steps(30);

        Assert.True(rig.Driver.Menu.IsOpen);
        Assert.Equal(before, (time.FrameCount, time.ScaledTime));
        Assert.Equal(0.5f, time.TimeScale);
        Assert.Equal(0f, rig.Driver.FrameTime);
    }

    [Fact]
    public void RegainingFocus_DoesNotResume_ButResumeDoes_FromTheStepAfter()
    {
        var rig = DriverRig.On(ButtonScene());
        // A window that opens without the focus has not lost it.
        rig.Devices.WindowFocused = false;
        rig.Steps(3);
        Assert.False(rig.Driver.Menu.IsOpen);
        rig.Devices.WindowFocused = true;
        rig.Steps(3);
        // A loss is a change from focused to unfocused between steps, so the focused steps just
        // before this are needed.
        rig.Devices.WindowFocused = false;
        rig.Step();
        rig.Devices.WindowFocused = true;
        rig.Steps(10);
        long frames = rig.Runtime.Time.FrameCount;
        Assert.True(rig.Driver.Menu.IsOpen);

        rig.Devices.Tap(KeyboardKey.Escape);
        // The step that closes the menu runs no engine frame, so the count stands still here and
        // goes up by exactly one on the next step.
        rig.Step();
        Assert.False(rig.Driver.Menu.IsOpen);
        Assert.Equal(frames, rig.Runtime.Time.FrameCount);
        rig.Step();
        Assert.Equal(frames + 1, rig.Runtime.Time.FrameCount);
    }

    [Fact]
    public void Escape_OpensTheMenuInALevel_ButIsTheBehavioursWhereNoPlayerCarIs_WhereThePauseKeyOpensIt()
    {
        using var data = new TempFolder();
        using var session = GameSession.Create(new LaunchOptions { Headless = true, Level = 1, DataDir = data.Path, Seed = 1 },
            GameScenes.Create(ShippedContent.Root), TextWriter.Null, TextWriter.Null);
        session.LoadStartScene();
        var level = new DriverRig(session.Runtime, session.Settings);
        level.Steps(2);
        level.Devices.Tap(KeyboardKey.Escape);
        level.Step();
        Assert.True(level.Driver.Menu.IsOpen);

        var rig = DriverRig.On(ButtonScene());
        rig.Steps(2);
        rig.Devices.Tap(KeyboardKey.Escape);
        rig.Step();
        Assert.False(rig.Driver.Menu.IsOpen);
        // With no player car in the scene, the key is passed on to the runtime's input instead of
        // opening the menu. It reads as going down for one frame, and the next step clears it.
        Assert.True(rig.Runtime.Input.EscapeWentDown);
        rig.Step();
        Assert.False(rig.Runtime.Input.EscapeWentDown);
        rig.Devices.Tap(KeyboardKey.P);
        rig.Step();
        Assert.True(rig.Driver.Menu.IsOpen);
    }

    [Fact]
    public void Enter_PressesTheButtonOnShow_ButNotWhenItClosesTheMenu()
    {
        var rig = DriverRig.On(ButtonScene());
        rig.Steps(2);
        rig.Devices.Tap(KeyboardKey.P);
        rig.Step();

        // The menu opens on its first row, which resumes, so this Enter closes it.
        rig.Devices.Tap(KeyboardKey.Enter);
        // Several steps, so that a press leaking through after the menu closes would have time to
        // reach the button.
        rig.Steps(5);
        Assert.False(rig.Driver.Menu.IsOpen);
        Assert.False(ButtonClicked(rig));

        rig.Devices.Tap(KeyboardKey.Enter);
        rig.Steps(3);
        Assert.True(ButtonClicked(rig));
    }

    [Fact]
    public void Quit_AsksTheHostToEnd()
    {
        var rig = DriverRig.On(ButtonScene());
        rig.Devices.Tap(KeyboardKey.P);
        rig.Step();
        // Up from the first row wraps round to the last, QUIT.
        rig.Devices.Tap(KeyboardKey.Up);
        rig.Step();
        rig.Devices.Tap(KeyboardKey.Enter);

        // The request comes back from the very step that reads the Enter.
        Assert.Equal(HostRequests.Quit, rig.Step());
    }

    [Theory]
    [InlineData("the menu")]
    [InlineData("its key")]
    [InlineData("the pad's Back")]
    public void Restart_FromTheMenuItsKeyOrThePad_LoadsTheLevelAgain_AndReportsNothing(string how)
    {
        using var data = new TempFolder();
        using var session = GameSession.Create(new LaunchOptions { Headless = true, Level = 1, DataDir = data.Path, Seed = 1 },
            GameScenes.Create(ShippedContent.Root), TextWriter.Null, TextWriter.Null);
        session.LoadStartScene();
        var rig = new DriverRig(session.Runtime, session.Settings);
        rig.Devices.Pad.IsConnected = true;
        rig.Steps(2);
        // The pad's A presses the start panel, as a click would.
        rig.Devices.Pad.Down.Add(PadButton.A);
        rig.Steps(3);
        rig.Devices.Pad.Down.Clear();
        rig.Steps(60);
        // Kept to compare by reference later: a restart must give a new Scene object with the same
        // name, not the old one put back.
        var played = rig.Runtime.Scene;
        Assert.True(played.First<GameManager>()!.gameIsStarted);
        string analytics = Path.Combine(data.Path, JsonLinesAnalyticsSink.FileName);
        var reported = File.ReadAllLines(analytics);
        // Makes sure the log already holds something, so that finding it unchanged after the
        // restart means that nothing was added.
        Assert.Contains(reported, line => line.Contains("level_start"));

        if (how == "the menu")
        {
            rig.Devices.Tap(KeyboardKey.Escape);
            rig.Step();
            // One row down from the first is the restart row. Each tap gets its own step, so the
            // driver sees them one after another.
            rig.Devices.Tap(KeyboardKey.Down);
            rig.Step();
            rig.Devices.Tap(KeyboardKey.Enter);
        }
        else if (how == "its key")
        {
            rig.Devices.Tap(KeyboardKey.R);
        }
        else
        {
            rig.Devices.Pad.Down.Add(PadButton.Back);
        }
        // The first of these steps reads the last key or button; the others leave room for the
        // scene to load.
        rig.Steps(3);

        Assert.NotSame(played, rig.Runtime.Scene);
        Assert.Equal(played.Name, rig.Runtime.Scene.Name);
        // The new scene waits at its start panel again, which is why no second level_start is
        // written.
        Assert.False(rig.Runtime.Scene.First<GameManager>()!.gameIsStarted);
        Assert.Equal(reported, File.ReadAllLines(analytics));
    }

    /// <summary>
    /// The limit falls with the screen's shape: at 800 by 600 it is 1.5 * (800/600) / (16/9) =
    /// 1.125. Both 1.5 and 1.15 end there, so it is a ceiling and not a factor. At 400 by 800 the
    /// same sum gives about 0.42, but the ceiling stops at 1, and a chosen 0.75 below it is kept.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1280, 720, 1.5f)]
    [InlineData(1.5f, 2560, 1080, 1.5f)]
    [InlineData(1.5f, 800, 600, 1.125f)]
    [InlineData(1.15f, 800, 600, 1.125f)]
    [InlineData(1.5f, 400, 800, 1f)]
    [InlineData(0.75f, 400, 800, 0.75f)]
    public void TheHudScale_IsTheChosenOne_ShrunkOnScreensNarrowerThanTheHudsSixteenByNine(float chosen, float width, float height, float expected)
    {
        Assert.Equal(expected, FrameDriver.HudScale(chosen, new Vector2(width, height)), 4);
    }

    [Theory]
    [InlineData(KeyboardKey.F11, false)]
    [InlineData(KeyboardKey.Enter, true)]
    public void F11AndAltEnter_ToggleFullScreen_AndTheEnterOfAltEnterPressesNothing(KeyboardKey key, bool withAlt)
    {
        var rig = DriverRig.On(ButtonScene());
        rig.Steps(2);
        if (withAlt)
        {
            // Held, not tapped, so that Alt is still down for the second Enter too.
            rig.Devices.Held.Add(KeyboardKey.LeftAlt);
        }

        rig.Devices.Tap(key);
        rig.Steps(3);
        Assert.True(rig.Settings.IsOn(SettingsCatalogue.Fullscreen));
        rig.Devices.Tap(key);
        rig.Steps(3);

        Assert.False(rig.Settings.IsOn(SettingsCatalogue.Fullscreen));
        // In the Alt+Enter case two Enters have gone by while the button was on show, and neither
        // may have pressed it.
        Assert.False(ButtonClicked(rig));
    }

    [Fact]
    public void ThePadsRightShoulder_TakesAScreenshot_AndYStepsTheZoom()
    {
        var rig = DriverRig.On(ButtonScene());
        rig.Devices.Pad.IsConnected = true;
        rig.Step();

        rig.Devices.Pad.Down.Add(PadButton.RightShoulder);
        Assert.Equal(HostRequests.Screenshot, rig.Step());
        // The shoulder is still down, so this shows that one press asks for one screenshot however
        // long it is held.
        Assert.Equal(HostRequests.None, rig.Step());
        rig.Devices.Pad.Down.Clear();
        rig.Devices.Pad.Down.Add(PadButton.Y);
        rig.Step();

        // Y reaches the game as button 1 of the runtime's input being held.
        Assert.True(rig.Runtime.Input.Held(1));
    }

    /// <summary>
    /// Opens the menu in one of the three ways and runs the step that reads the input. Focus loss
    /// needs earlier steps with the focus, so callers step the rig first. The pad is let go
    /// afterwards, but the window stays unfocused.
    /// </summary>
    private static void Open(DriverRig rig, string how)
    {
        switch (how)
        {
            case "the pause key":
                rig.Devices.Tap(KeyboardKey.P);
                break;
            case "the pad's Start":
                rig.Devices.Pad.IsConnected = true;
                rig.Devices.Pad.Down.Add(PadButton.Start);
                break;
            default:
                rig.Devices.WindowFocused = false;
                break;
        }
        rig.Step();
        rig.Devices.Pad.Down.Clear();
    }

    private static SceneCatalog ButtonScene() => new SceneCatalog().Add("button", TestButtons.Centred);

    private static bool ButtonClicked(DriverRig rig) => TestButtons.Clicked(rig.Runtime.Scene);
}
