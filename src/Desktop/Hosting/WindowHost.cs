using System.Numerics;
using ChainDerby.Desktop.Audio;
using ChainDerby.Desktop.Debug;
using ChainDerby.Desktop.Input;
using ChainDerby.Desktop.Install;
using ChainDerby.Desktop.Menu;
using ChainDerby.Desktop.Rendering;
using ChainDerby.Desktop.Settings;
using ChainDerby.Desktop.Replay;
using ChainDerby.Desktop.Ui;
using ChainDerby.Engine.Core;
using Raylib_cs;

namespace ChainDerby.Desktop.Hosting;

/// <summary>
/// The game's window: one engine frame per drawn frame with the real time elapsed, the scene
/// drawn, the input read and the presents paced by the host at the player's frame cap. The host's
/// keys and the pause menu are the frame driver's; the window follows the player's settings.
/// F12's screenshot and F9's replay are named in a notice. F9 saves the last minute or so of play as a replay in the data folder. Playing a replay, the
/// person's input is not read: P or Space pause, ] and [ (or + and -) change the speed, Escape or Q quit.
/// </summary>
internal sealed class WindowHost(GameSession session, LaunchOptions options, string contentRoot, TextWriter output, TextWriter errors,
    StateTrace? trace = null)
{
    public static string Title { get; } = $"ChainDerby {GameVersion.Text}";

    /// <summary>How long before a capped present the next frame's game work starts: its usual length with room to spare.</summary>
    private const double GameWorkLead = 0.006;

    /// <summary>Frames to play instead of the person's input; null plays the game.</summary>
    public ReplayPlayer? Replay { get; init; }

    /// <summary>True when the environment has a display server to open a window on.</summary>
    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Opens the window while the start scene loads, then runs until the window closes, the frame
    /// count is reached or stop is signalled; returns the exit code. A failed load is thrown here.
    /// </summary>
    public int Run(Task startSceneLoad, CancellationToken stop = default)
    {
        var window = new WindowSettings(session.Settings);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(window.OpeningFlags());
        Raylib.InitWindow(options.Width, options.Height, Title);
        SetIcon();
        ISoundSink? sound = null;
        try
        {
            if (!Raylib.IsWindowReady())
            {
                errors.WriteLine("chainderby: the window could not be opened (no usable OpenGL 3.3 display?).");
                return 1;
            }
            // Escape opens the pause menu; it never closes the window.
            Raylib.SetExitKey(KeyboardKey.Null);
            window.Apply();
            sound = options.Mute ? new SilentSink() : SoundPlayer.Open(errors);
            using var renderer = new SceneRenderer();
            using var fonts = new FontSet(Path.Combine(contentRoot, "fonts"), errors);
            startSceneLoad.GetAwaiter().GetResult();
            var ui = new UiRenderer(fonts);
            var heard = new VolumeControl(sound, session.Settings);
            return Loop(renderer, ui, new MenuRenderer(ui, fonts, session.Settings), window, new SoundCues(heard, session.Runtime.Events), new EngineSounds(heard), stop);
        }
        finally
        {
            (sound as IDisposable)?.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static void SetIcon()
    {
        var icon = GameIcon.Draw();
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    private int Loop(SceneRenderer renderer, UiRenderer ui, MenuRenderer menuRenderer, WindowSettings window, SoundCues sounds,
        EngineSounds engineSounds, CancellationToken stop)
    {
        var runtime = session.Runtime;
        var debug = options.Debug ? new DebugView() : null;
        var stats = options.BenchFrames is { } benchFrames ? new FrameStats(benchFrames) : null;
        // The runtime's own clock moves by the steps measured here, frame by frame: behaviours read
        // the time their frame was given, which a replay gives them again.
        IClock realTime = new StopwatchClock();
        using var watch = options.Watch ? new ContentWatch(contentRoot, realTime, output, errors) : null;
        var autoplay = AutoplayInput.For(options.AutoplayAfter);
        // The autopilot's demo neither needs the card nor may put it away for the player.
        var howToPlay = autoplay is null ? new HowToPlayCard(runtime.Settings) : null;
        var whipLesson = autoplay is null ? new WhipLesson(runtime.Settings, runtime.Events) : null;
        // Kept by the events it listens to: the loss it explains.
        _ = autoplay is null ? new LoseTip(runtime.Settings, runtime.Events) : null;
        var endPanels = new EndPanelStats(runtime.Events);
        var pops = new PickupPops(runtime.Events);
        var hitPops = new HitPops(runtime.Events);
        var hitStop = new HitStop(() => realTime.Now);
        hitStop.Listen(runtime.Events);
        renderer.Shake.Listen(runtime.Events);
        renderer.Flash.Listen(runtime.Events);
        renderer.Damage.Listen(runtime.Events);
        ui.Flashes.Listen(runtime.Events);
        var toast = new Toast(() => realTime.Now);
        using var devices = new RaylibDevices();
        var driver = new FrameDriver(runtime, session.Settings, devices, new FrameClock(realTime.Now),
            autoplay, sounds, trace, debug is null ? null : new CtrlClicks())
        {
            EngineFrame = session.RunFrame,
            RestartScene = session.RestartScene,
            FrameRan = elapsed =>
            {
                endPanels.AfterFrame(runtime.Scene, elapsed);
                pops.AfterFrame(runtime.Scene, runtime.Time.FrameTime);
                hitPops.AfterFrame(runtime.Scene, runtime.Time.FrameTime);
                howToPlay?.AfterFrame(runtime.Scene);
                whipLesson?.AfterFrame(runtime.Scene, runtime.Time.FrameTime);
            },
            Replay = Replay,
        };
        var menu = driver.Menu;
        var pacer = new FramePacer(() => realTime.Now, Thread.Sleep, watchDisplay: window.VSync);
        bool cursorLocked = false;
        bool quit = false;
        int frameRate = 0;
        var screen = Vector2.Zero;
        string? screenshotPath = null;
        double lastPresent = realTime.Now;
        double sampled = realTime.Now;
        long allocated = GC.GetAllocatedBytesForCurrentThread();

        // The first frame runs on the input the window's opening polled.
        double shownSample = sampled;
        Step();
        while (!Raylib.WindowShouldClose() && !stop.IsCancellationRequested && Replay is not { IsOver: true })
        {
            double frameStart = realTime.Now;
            bool lastFrame = quit || options.FrameLimit is { } limit && driver.Frames >= limit;
            Raylib.BeginDrawing();
            renderer.Draw(runtime.Scene, screen, driver.FrameTime, hitStop.Holding);
            sounds.Observe(renderer.DrawList);
            if (debug is not null && renderer.View is { } view)
            {
                if (driver.DebugClicks!.Select is { } point)
                {
                    debug.Select(runtime.Scene, renderer.DrawList, view, point);
                }
                if (driver.DebugClicks.Strike is { } target)
                {
                    debug.Strike(runtime.Scene, renderer.DrawList, view, target);
                }
                debug.Draw3D(runtime.Scene, view);
            }
            // An end panel or the menu covers the play: nothing drawn at places in the arena shows over it.
            bool playCovered = endPanels.LevelOver || menu.IsOpen;
            ui.IndicatorsHidden = playCovered;
            ui.Draw(renderer.DrawList, renderer.View, screen, runtime.Input);
            if (renderer.View is { } shown && !playCovered)
            {
                pops.Draw(ui, shown);
                hitPops.Draw(ui, shown);
            }
            howToPlay?.Draw(ui, screen);
            if (!playCovered)
            {
                whipLesson?.Draw(ui, screen, runtime.UiScale);
            }
            debug?.DrawOverlay();
            if (watch is { Errors.Count: > 0 })
            {
                ui.DrawContentErrors(screen, watch.Errors);
            }
            if (menu.IsOpen)
            {
                menuRenderer.Draw(menu, screen);
            }
            if (Replay is { Paused: true })
            {
                ui.DrawPause(screen);
            }
            if (screenshotPath is not null)
            {
                if (Screenshot.Save(screenshotPath, errors))
                {
                    output.WriteLine($"screenshot saved: {screenshotPath}");
                    toast.Show($"Screenshot saved: {Path.GetFileName(screenshotPath)}");
                }
                else
                {
                    toast.Show("Screenshot could not be saved");
                }
                screenshotPath = null;
            }
            // After F12's shot, which stays clean; a --screenshot at the end shows it.
            toast.Draw(ui, screen);
            if (lastFrame && options.Screenshot is { } path && !Screenshot.Save(path, errors))
            {
                Raylib.EndDrawing();
                return 1;
            }
            Rlgl.DrawRenderBatchActive();
            GlFlush.Now();
            double waited = 0;
            if (!lastFrame)
            {
                // The next frame's game work runs while this one rasterises. Its input is sampled
                // just before that work, as late as the cap allows, and the frame it drives is the
                // next one drawn: one frame from sample to screen.
                double waitStart = realTime.Now;
                pacer.WaitUntilBeforeDeadline(GameWorkLead);
                waited = realTime.Now - waitStart;
                Raylib.PollInputEvents();
                sampled = realTime.Now;
                Step();
            }
            double presentWait = realTime.Now;
            pacer.WaitForDeadline(frameRate);
            waited += realTime.Now - presentWait;
            Raylib.SwapScreenBuffer();
            pacer.Presented();
            double presented = realTime.Now;
            long allocatedNow = GC.GetAllocatedBytesForCurrentThread();
            stats?.Add(new FrameSample(presented - lastPresent, presented - frameStart - waited, renderer.DrawCalls,
                renderer.Triangles, allocatedNow - allocated, presented - shownSample));
            debug?.Record(presented - lastPresent, renderer.DrawCalls);
            lastPresent = presented;
            allocated = allocatedNow;
            shownSample = sampled;
            if (lastFrame)
            {
                break;
            }
        }
        if (Replay is not null)
        {
            output.WriteLine($"replay: played {Replay.Played} frames");
        }
        if (stats is not null)
        {
            output.WriteLine(stats.Report($"window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}{(options.Uncapped ? " uncapped" : "")}", withDrawCalls: true));
        }
        return 0;

        // One step of the driver on the input sampled last; then the window follows the settings.
        void Step()
        {
            screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var requests = driver.Step(realTime.Now, screen);
            if (requests.HasFlag(HostRequests.Screenshot))
            {
                screenshotPath = Screenshot.NextPath(session.Folders.Screenshots);
            }
            if (requests.HasFlag(HostRequests.SaveRecentPlay))
            {
                // A watched run keeps no recent play (its content changes under it), nor does a replay playing.
                var save = session.Recorder?.SaveRecent(session.Folders.State)
                    ?? new RecentPlaySave(null, options.Watch ? "No replays while --watch reloads content" : "A replay playing saves no replay");
                if (save.Path is { } saved)
                {
                    output.WriteLine($"replay saved: {saved}");
                }
                toast.Show(save.Notice);
            }
            quit |= requests.HasFlag(HostRequests.Quit);
            watch?.Poll(runtime);
            engineSounds.Update(runtime.Scene, paused: menu.IsOpen || Replay is { Paused: true });
            if (window.Apply())
            {
                pacer = new FramePacer(() => realTime.Now, Thread.Sleep, watchDisplay: window.VSync);
            }
            // The menu needs the pointer; the behaviours' lock comes back with play.
            bool lockCursor = runtime.Input.CursorLocked && !menu.IsOpen;
            if (lockCursor != cursorLocked)
            {
                cursorLocked = lockCursor;
                if (cursorLocked)
                {
                    Raylib.DisableCursor();
                }
                else
                {
                    Raylib.EnableCursor();
                }
            }
            frameRate = window.FrameRate;
            // How the game is drawn follows the settings page at once.
            bool reduceMotion = session.Settings.IsOn(SettingsCatalogue.ReduceMotion);
            renderer.Shake.ReduceMotion = reduceMotion;
            renderer.Flash.ReduceMotion = reduceMotion;
            hitStop.ReduceMotion = reduceMotion;
            ui.ColourBlindSafe = session.Settings.IsOn(SettingsCatalogue.ColourBlindSafe);
        }
    }
}
