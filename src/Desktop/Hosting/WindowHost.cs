using System.Numerics;
using ChainDerby.Desktop.Audio;
using ChainDerby.Desktop.Debug;
using ChainDerby.Desktop.Input;
using ChainDerby.Desktop.Install;
using ChainDerby.Desktop.Rendering;
using ChainDerby.Desktop.Ui;
using Raylib_cs;

namespace ChainDerby.Desktop.Hosting;

/// <summary>
/// The game's window: one engine frame per drawn frame with the real time elapsed, the scene
/// drawn, the input read and the presents paced by the host at the target frame rate. F11 toggles borderless full screen,
/// F12 saves a screenshot in the data folder, P pauses (no frames run; TimeScale is not touched).
/// </summary>
internal sealed class WindowHost(GameSession session, LaunchOptions options, string contentRoot, TextWriter output, TextWriter errors,
    StateTrace? trace = null)
{
    public static string Title { get; } = $"ChainDerby {GameVersion.Text}";

    /// <summary>How long before a capped present the next frame's game work starts: its usual length with room to spare.</summary>
    private const double GameWorkLead = 0.006;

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
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync && !options.Uncapped)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        if (options.Msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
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
            // Escape belongs to the behaviours, not to closing the window.
            Raylib.SetExitKey(KeyboardKey.Null);
            if (options.Fullscreen)
            {
                Raylib.ToggleBorderlessWindowed();
            }
            sound = options.Mute ? new SilentSink() : SoundPlayer.Open(errors);
            using var renderer = new SceneRenderer();
            using var fonts = new FontSet(Path.Combine(contentRoot, "fonts"), errors);
            startSceneLoad.GetAwaiter().GetResult();
            return Loop(renderer, new UiRenderer(fonts), new SoundCues(sound), stop);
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

    private int Loop(SceneRenderer renderer, UiRenderer ui, SoundCues sounds, CancellationToken stop)
    {
        var runtime = session.Runtime;
        var debug = options.Debug ? new DebugView() : null;
        var input = new DesktopInput { DebugClicks = debug is null ? null : new CtrlClicks() };
        var stats = options.BenchFrames is { } benchFrames ? new FrameStats(benchFrames) : null;
        var autoplay = AutoplayInput.For(options.AutoplayAfter);
        // Frames are paced on the runtime's own clock, the one its behaviours read real time from.
        var realTime = runtime.Clock;
        var clock = new FrameClock(realTime.Now);
        var pacer = new FramePacer(() => realTime.Now, Thread.Sleep, watchDisplay: options.VSync && !options.Uncapped);
        bool cursorLocked = false;
        int frames = 0;
        int frameRate = 0;
        float frameTime = 0f;
        var screen = Vector2.Zero;
        string? screenshotPath = null;
        double lastPresent = realTime.Now;
        double sampled = realTime.Now;
        long allocated = GC.GetAllocatedBytesForCurrentThread();

        // The first frame runs on the input the window's opening polled.
        double shownSample = sampled;
        Step();
        while (!Raylib.WindowShouldClose() && !stop.IsCancellationRequested)
        {
            double frameStart = realTime.Now;
            bool lastFrame = options.FrameLimit is { } limit && frames >= limit;
            Raylib.BeginDrawing();
            renderer.Draw(runtime.Scene, screen, frameTime);
            sounds.Observe(renderer.DrawList);
            if (debug is not null && renderer.View is { } view)
            {
                if (input.DebugClicks!.Select is { } point)
                {
                    debug.Select(runtime.Scene, renderer.DrawList, view, point);
                }
                if (input.DebugClicks.Strike is { } target)
                {
                    debug.Strike(runtime.Scene, renderer.DrawList, view, target);
                }
                debug.Draw3D(runtime.Scene, view);
            }
            ui.Draw(renderer.DrawList, renderer.View, screen, runtime.Input);
            debug?.DrawOverlay();
            if (clock.Paused)
            {
                ui.DrawPause(screen);
            }
            if (screenshotPath is not null)
            {
                if (Screenshot.Save(screenshotPath, errors))
                {
                    output.WriteLine($"screenshot saved: {screenshotPath}");
                }
                screenshotPath = null;
            }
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
        if (stats is not null)
        {
            output.WriteLine(stats.Report($"window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}{(options.Uncapped ? " uncapped" : "")}", withDrawCalls: true));
        }
        return 0;

        // One engine frame on the input sampled last, with the host's keys.
        void Step()
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
            {
                Raylib.ToggleBorderlessWindowed();
            }
            if (Raylib.IsKeyPressed(KeyboardKey.F12))
            {
                screenshotPath = Screenshot.NextPath(session.DataFolder);
            }
            if (Raylib.IsKeyPressed(KeyboardKey.P))
            {
                clock.TogglePause();
            }
            screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            runtime.ScreenSize = screen;
            frameTime = 0f;
            if (clock.Next(realTime.Now, runtime.Time.TargetFrameRate) is { } elapsed)
            {
                var frame = input.Read((float)elapsed, runtime.Scene);
                if (autoplay is not null)
                {
                    frame = autoplay.Next(runtime, frame, elapsed);
                }
                sounds.BeforeFrame(runtime, frame);
                runtime.RunFrame(elapsed, frame);
                sounds.AfterFrame(runtime);
                frameTime = runtime.Time.FrameTime;
                frames++;
                trace?.Write(runtime, frames);
                if (runtime.Input.CursorLocked != cursorLocked)
                {
                    cursorLocked = runtime.Input.CursorLocked;
                    if (cursorLocked)
                    {
                        Raylib.DisableCursor();
                    }
                    else
                    {
                        Raylib.EnableCursor();
                    }
                }
            }
            frameRate = options.Uncapped ? 0 : Math.Max(runtime.Time.TargetFrameRate, 0);
        }
    }
}
