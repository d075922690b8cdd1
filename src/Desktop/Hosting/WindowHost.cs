using System.Numerics;
using ChainDerby.Desktop.Audio;
using ChainDerby.Desktop.Debug;
using ChainDerby.Desktop.Input;
using ChainDerby.Desktop.Install;
using ChainDerby.Desktop.Menu;
using ChainDerby.Desktop.Records;
using ChainDerby.Desktop.Rendering;
using ChainDerby.Desktop.Settings;
using ChainDerby.Desktop.Replay;
using ChainDerby.Desktop.Ui;
using ChainDerby.Engine.Core;
using Raylib_cs;

namespace ChainDerby.Desktop.Hosting;

/// <summary>
/// The game's window: engine frames at the game's target rate on a fixed grid of real time (the
/// frame driver's), the scene drawn between the last two at each present, the input read and the
/// presents paced by the host at the player's frame cap. The host's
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

    /// <summary>The arena editor, which runs in this window instead of the game; null plays the game.</summary>
    public Editor.EditorWindow? Editor { get; init; }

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
            var menuRenderer = new MenuRenderer(ui, fonts, session.Settings);
            if (Editor is { } editor)
            {
                return editor.Run(renderer, ui, fonts, menuRenderer, new SoundCues(heard, session.Runtime.Events), stop);
            }
            using var front = new FrontScreens(session, ui, fonts, menuRenderer, contentRoot, errors);
            return Loop(renderer, ui, front, window, new SoundCues(heard, session.Runtime.Events), new EngineSounds(heard), stop);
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

    private int Loop(SceneRenderer renderer, UiRenderer ui, FrontScreens front, WindowSettings window, SoundCues sounds,
        EngineSounds engineSounds, CancellationToken stop)
    {
        var runtime = session.Runtime;
        var debug = options.Debug ? new DebugView() : null;
        var stats = options.BenchFrames is { } benchFrames ? new FrameStats(benchFrames) : null;
        // Real time here decides only how many engine frames fall due; each is given one period of
        // the target rate, which a replay gives it again.
        IClock realTime = new SystemClock();
        using var watch = options.Watch ? new ContentWatch(contentRoot, realTime, output, errors) : null;
        var autoplay = AutoplayInput.For(options.AutoplayAfter);
        // The autopilot's demo neither needs the card nor may put it away for the player.
        var howToPlay = autoplay is null ? new HowToPlayCard(runtime.Settings) : null;
        // The autopilot's demo is nobody's record.
        var endPanels = new EndPanelStats(runtime.Events, options.AutoplayAfter is 0.0 ? null : new RecordsKeeper(session.Records, runtime.Events));
        var pops = new PickupPops(runtime.Events);
        renderer.Shake.Listen(runtime.Events);
        ui.Flashes.Listen(runtime.Events);
        var toast = new Toast(() => realTime.Now);
        var replayBanner = Replay is null ? null : new ReplayBanner(Replay, toast);
        // Whether the frames run under a front screen: read when each frame has run.
        bool frontFrames = false;
        var driver = new FrameDriver(runtime, session.Settings, new RaylibDevices(), new EngineFrameClock(realTime.Now),
            autoplay, sounds, trace, debug is null ? null : new CtrlClicks())
        {
            EngineFrame = session.RunFrame,
            RestartScene = session.RestartScene,
            PlaySavedLevel = session.PlaySavedLevel,
            PlayArena = session.PlayArena,
            ShowTitle = session.PlaySavedLevel,
            ArenaCards = front.Cards,
            FrameLimit = options.Frames,
            FrameRan = elapsed =>
            {
                front.AfterFrame(elapsed, frontFrames);
                renderer.RecordEnginePoses(runtime.Scene);
                endPanels.AfterFrame(runtime.Scene, elapsed);
                pops.AfterFrame(runtime.Scene, runtime.Time.FrameTime);
                howToPlay?.AfterFrame(runtime.Scene);
            },
            Replay = Replay,
        };
        var menu = driver.Menu;
        if (options.OpensOnTitle)
        {
            menu.OpenTitle();
        }
        var pacer = new FramePacer(() => realTime.Now, Thread.Sleep, watchDisplay: window.VSync);
        bool cursorLocked = false;
        bool quit = false;
        int frameRate = 0;
        var screen = Vector2.Zero;
        string? screenshotPath = null;
        double lastPresent = realTime.Now;
        double sampled = realTime.Now;
        int presents = 0;
        long allocated = GC.GetAllocatedBytesForCurrentThread();

        // The first frame runs on the input the window's opening polled. A present showing an engine
        // frame for the first time is timed from the input sample that frame ran on.
        double shownSample = sampled;
        double engineSample = sampled;
        int shownFrames = -1;
        Step();
        while (!Raylib.WindowShouldClose() && !stop.IsCancellationRequested && Replay is not { IsOver: true })
        {
            double frameStart = realTime.Now;
            // --frames counts engine frames; --bench-frames, presents.
            bool lastFrame = quit || options.Frames is { } limit && driver.Frames >= limit
                || options.BenchFrames is { } benchLimit && presents + 1 >= benchLimit;
            bool newFrameShown = driver.Frames != shownFrames;
            shownFrames = driver.Frames;
            shownSample = engineSample;
            renderer.Poses.Fraction = driver.Fraction;
            bool frontShown = driver.OnFrontScreens;
            front.BeforeDrawing(driver.Arenas);
            Raylib.BeginDrawing();
            renderer.FreeCamera = front.View(renderer, frontShown);
            renderer.Draw(runtime.Scene, screen, driver.FrameTime);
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
            ui.IndicatorsHidden = endPanels.LevelOver || menu.IsOpen;
            // The level's own display waits for play: the front screens show the arena alone.
            if (!frontShown)
            {
                ui.Draw(renderer.DrawList, renderer.View, screen, runtime.Input);
                if (renderer.View is { } shown)
                {
                    pops.Draw(ui, shown);
                }
                howToPlay?.Draw(ui, screen);
            }
            debug?.DrawOverlay();
            if (watch is { Errors.Count: > 0 })
            {
                ui.DrawContentErrors(screen, watch.Errors);
            }
            front.Draw(menu, driver.Arenas, screen);
            replayBanner?.Draw(ui, screen);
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
                // The next step's game work runs while this one rasterises. Its input is sampled
                // just before that work, as late as the cap allows, and the engine frames it runs
                // (if any fell due) are in the next picture drawn: one present from sample to screen.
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
                renderer.Triangles, allocatedNow - allocated, newFrameShown ? presented - shownSample : double.NaN));
            presents++;
            debug?.Record(presented - lastPresent, renderer.DrawCalls);
            lastPresent = presented;
            allocated = allocatedNow;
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
        endPanels.Close();
        return 0;

        // One step of the driver on the input sampled last; then the window follows the settings.
        void Step()
        {
            screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            frontFrames = driver.OnFrontScreens;
            int before = driver.Frames;
            var requests = driver.Step(realTime.Now, screen);
            if (driver.Frames != before)
            {
                engineSample = sampled;
            }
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
            renderer.Shake.ReduceMotion = session.Settings.IsOn(SettingsCatalogue.ReduceMotion);
            ui.ColourBlindSafe = session.Settings.IsOn(SettingsCatalogue.ColourBlindSafe);
        }
    }
}
