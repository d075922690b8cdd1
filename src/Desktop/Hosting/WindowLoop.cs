using System.Numerics;
using ChainDerby.Desktop.Audio;
using ChainDerby.Desktop.Debug;
using ChainDerby.Desktop.Input;
using ChainDerby.Desktop.Menu;
using ChainDerby.Desktop.Records;
using ChainDerby.Desktop.Rendering;
using ChainDerby.Desktop.Rendering.Shadows;
using ChainDerby.Desktop.Replay;
using ChainDerby.Desktop.Settings;
using ChainDerby.Desktop.Ui;
using ChainDerby.Engine.Core;
using Raylib_cs;

namespace ChainDerby.Desktop.Hosting;

/// <summary>
/// The window's frame: draw the scene and the overlays, flush, run the next step's engine frames
/// while the picture rasterises, then present at the pacer's deadline. What is drawn over the
/// scene is the overlays' (one list); the host's own screens (content errors, the menu, a paused
/// replay, the notice) come last.
/// </summary>
internal sealed class WindowLoop
{
    /// <summary>How long before a capped present the next frame's game work starts: its usual length with room to spare.</summary>
    private const double GameWorkLead = 0.006;

    private readonly GameSession _session;
    private readonly LaunchOptions _options;
    private readonly TextWriter _output;
    private readonly TextWriter _errors;
    private readonly ReplayPlayer? _replay;
    private readonly WindowSettings _window;
    private readonly SceneRenderer _renderer;
    private readonly UiRenderer _ui;
    private readonly MenuRenderer _menuRenderer;
    private readonly FrontScreens _front;
    private readonly ReplayBanner? _replayBanner;
    private readonly Runtime _runtime;
    // Real time here decides only how many engine frames fall due; each is given one period of
    // the target rate, which a replay gives it again.
    private readonly IClock _realTime = new SystemClock();
    private readonly Overlays _overlays;
    private readonly DebugView? _debug;
    private readonly EndPanelStats _endPanels;
    private readonly FrameStats? _stats;
    private readonly Toast _toast;
    private readonly ContentWatch? _watch;
    private readonly FrameDriver _driver;
    private readonly RaylibDevices _devices = new();
    private readonly HitStop _hitStop;
    private readonly CursorLock _cursor = new();
    private FramePacer _pacer;
    private Vector2 _screen;
    private string? _screenshotPath;
    private bool _quit;
    private int _frameRate;

    public WindowLoop(GameSession session, LaunchOptions options, string contentRoot, TextWriter output, TextWriter errors,
        StateTrace? trace, ReplayPlayer? replay, WindowSettings window, SceneRenderer renderer, UiRenderer ui,
        MenuRenderer menuRenderer, FrontScreens front, ISoundSink sound)
    {
        _front = front;
        _session = session;
        _options = options;
        _output = output;
        _errors = errors;
        _replay = replay;
        _window = window;
        _renderer = renderer;
        _ui = ui;
        _menuRenderer = menuRenderer;
        _runtime = session.Runtime;
        var events = _runtime.Events;
        renderer.Shake.Listen(events);
        renderer.Flash.Listen(events);
        renderer.Damage.Listen(events);
        ui.Flashes.Listen(events);
        _hitStop = new HitStop(() => _realTime.Now);
        _hitStop.Listen(events);
        // In drawing order: the debug outlines under the HUD, the pops and the card over it.
        _overlays = new Overlays(_runtime);
        _overlays.Add(renderer);
        _debug = options.Debug ? _overlays.Add(new DebugView(new CtrlClicks())) : null;
        _overlays.Add(ui);
        _overlays.Add(new PickupPops(events));
        _overlays.Add(new HitPops(events));
        var autoplay = AutoplayInput.For(options.AutoplayAfter);
        // The autopilot's demo neither needs the card and the lessons nor may put them away for the player.
        if (autoplay is null)
        {
            _overlays.Add(new HowToPlayCard(_runtime.Settings));
            _overlays.Add(new WhipLesson(_runtime.Settings, events));
            // Kept by the event it listens to: the loss it explains.
            _ = new LoseTip(_runtime.Settings, events);
        }
        _overlays.Add(new SoundCues(sound, events));
        _overlays.Add(new EngineSounds(sound));
        // The autopilot's demo is nobody's record.
        _endPanels = _overlays.Add(new EndPanelStats(events, options.AutoplayAfter is 0.0 ? null : new RecordsKeeper(session.Records, events)));
        _overlays.Add(front);
        _stats = options.BenchFrames is { } benchFrames ? new FrameStats(benchFrames) : null;
        _toast = new Toast(() => _realTime.Now);
        _replayBanner = replay is null ? null : new ReplayBanner(replay, _toast);
        _watch = options.Watch ? new ContentWatch(contentRoot, _realTime, output, errors) : null;
        _driver = new FrameDriver(_runtime, session.Settings, _devices, new EngineFrameClock(_realTime.Now),
            autoplay, _overlays, trace, _debug?.Clicks)
        {
            EngineFrame = session.RunFrame,
            RestartScene = session.RestartScene,
            PlaySavedLevel = session.PlaySavedLevel,
            PlayArena = session.PlayArena,
            ShowTitle = session.PlaySavedLevel,
            ArenaCards = front.Cards,
            FrameLimit = options.Frames,
            Replay = replay,
        };
        if (options.OpensOnTitle)
        {
            Menu.OpenTitle();
        }
        _pacer = NewPacer();
    }

    private PauseMenu Menu => _driver.Menu;

    /// <summary>Runs until the window closes, the frame count is reached or stop is signalled; returns the exit code.</summary>
    public int Run(CancellationToken stop)
    {
        using var watch = _watch;
        using var devices = _devices;
        double lastPresent = _realTime.Now;
        double sampled = lastPresent;
        int presents = 0;
        int framesAtLastPresent = 0;
        long allocated = GC.GetAllocatedBytesForCurrentThread();

        // The first frame runs on the input the window's opening polled. A present showing an engine
        // frame for the first time is timed from the input sample that frame ran on.
        double engineSample = sampled;
        int shownFrames = -1;
        if (Step())
        {
            engineSample = sampled;
        }
        while (!Raylib.WindowShouldClose() && !stop.IsCancellationRequested && _replay is not { IsOver: true })
        {
            double frameStart = _realTime.Now;
            // --frames counts engine frames; --bench-frames, presents.
            bool lastFrame = _quit || _options.Frames is { } limit && _driver.Frames >= limit
                || _options.BenchFrames is { } benchLimit && presents + 1 >= benchLimit;
            bool newFrameShown = _driver.Frames != shownFrames;
            shownFrames = _driver.Frames;
            double shownSample = engineSample;
            if (!Draw(lastFrame))
            {
                return 1;
            }
            double waited = 0;
            if (!lastFrame)
            {
                // The next step's game work runs while this one rasterises. Its input is sampled
                // just before that work, as late as the cap allows, and the engine frames it runs
                // (if any fell due) are in the next picture drawn: one present from sample to screen.
                double waitStart = _realTime.Now;
                _pacer.WaitUntilBeforeDeadline(GameWorkLead);
                waited = _realTime.Now - waitStart;
                Raylib.PollInputEvents();
                sampled = _realTime.Now;
                if (Step())
                {
                    engineSample = sampled;
                }
            }
            double presentWait = _realTime.Now;
            _pacer.WaitForDeadline(_frameRate);
            waited += _realTime.Now - presentWait;
            Raylib.SwapScreenBuffer();
            _pacer.Presented();
            double presented = _realTime.Now;
            long allocatedNow = GC.GetAllocatedBytesForCurrentThread();
            _stats?.Add(new FrameSample(presented - lastPresent, presented - frameStart - waited, _renderer.DrawCalls,
                _renderer.Triangles, allocatedNow - allocated, newFrameShown ? presented - shownSample : double.NaN));
            presents++;
            _debug?.Record(presented - lastPresent, _driver.Frames - framesAtLastPresent, _renderer.DrawCalls);
            framesAtLastPresent = _driver.Frames;
            lastPresent = presented;
            allocated = allocatedNow;
            if (lastFrame)
            {
                break;
            }
        }
        _endPanels.Close();
        if (_replay is not null)
        {
            _output.WriteLine($"replay: played {_replay.Played} frames");
        }
        if (_stats is not null)
        {
            _output.WriteLine(_stats.Report($"window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}{(_options.Uncapped ? " uncapped" : "")}", withDrawCalls: true));
        }
        return 0;
    }

    /// <summary>Issues and flushes one picture; false when the last frame's --screenshot could not be saved.</summary>
    private bool Draw(bool lastFrame)
    {
        _renderer.Poses.Fraction = _driver.Fraction;
        bool front = _driver.OnFrontScreens;
        _front.BeforeDrawing(_driver.Arenas);
        _renderer.FreeCamera = _front.View(_renderer, front);
        Raylib.BeginDrawing();
        _renderer.Draw(_runtime.Scene, _screen, _driver.FrameTime, _hitStop.Holding);
        // An end panel or the menu covers the play: nothing placed in the arena shows over it.
        bool covered = _endPanels.LevelOver || Menu.IsOpen;
        _ui.IndicatorsHidden = covered;
        _overlays.Draw(new OverlayCanvas(_runtime.Scene, _renderer.DrawList, _renderer.View, _ui, _screen, _runtime.Input,
            _driver.FrameTime, Paused: Menu.IsOpen || _replay is { Paused: true }, PlayCovered: covered, FrontScreen: front));
        if (_watch is { StoppedTitle: { } stopped })
        {
            _ui.DrawContentErrors(_screen, _watch.Errors, stopped);
        }
        else if (_watch is { Errors.Count: > 0 })
        {
            _ui.DrawContentErrors(_screen, _watch.Errors);
        }
        _front.Draw(Menu, _driver.Arenas, _screen);
        _replayBanner?.Draw(_ui, _screen);
        if (_replay is { Paused: true })
        {
            _ui.DrawPause(_screen);
        }
        SaveAskedScreenshot();
        // After F12's shot, which stays clean; a --screenshot at the end shows it.
        _toast.Draw(_ui, _screen);
        if (lastFrame && _options.Screenshot is { } path && !Screenshot.Save(path, _errors))
        {
            Raylib.EndDrawing();
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        NativeGl.Flush();
        return true;
    }

    private void SaveAskedScreenshot()
    {
        if (_screenshotPath is not { } path)
        {
            return;
        }
        _screenshotPath = null;
        if (Screenshot.Save(path, _errors))
        {
            _output.WriteLine($"screenshot saved: {path}");
            _toast.Show($"Screenshot saved: {Path.GetFileName(path)}");
        }
        else
        {
            _toast.Show("Screenshot could not be saved");
        }
    }

    /// <summary>One step of the driver on the input sampled last, then the window follows the settings; true when engine frames ran.</summary>
    private bool Step()
    {
        _screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        int before = _driver.Frames;
        _front.Up = _driver.OnFrontScreens;
        Handle(_driver.Step(_realTime.Now, _screen));
        _watch?.Poll(_runtime);
        if (_window.Apply())
        {
            _pacer = NewPacer();
        }
        // The menu needs the pointer; the behaviours' lock comes back with play.
        _cursor.Apply(_runtime.Input.CursorLocked && !Menu.IsOpen);
        _frameRate = _window.FrameRate;
        // How the game is drawn follows the settings page at once.
        bool reduceMotion = _session.Settings.IsOn(SettingsCatalogue.ReduceMotion);
        _renderer.Shake.ReduceMotion = reduceMotion;
        _renderer.Flash.ReduceMotion = reduceMotion;
        _hitStop.ReduceMotion = reduceMotion;
        _renderer.Shadows = (ShadowQuality)_session.Settings[SettingsCatalogue.Shadows];
        _ui.ColourBlindSafe = _session.Settings.IsOn(SettingsCatalogue.ColourBlindSafe);
        return _driver.Frames != before;
    }

    private void Handle(HostRequests requests)
    {
        if (requests.HasFlag(HostRequests.Screenshot))
        {
            _screenshotPath = Screenshot.NextPath(_session.Folders.Screenshots);
        }
        if (requests.HasFlag(HostRequests.SaveRecentPlay))
        {
            // A watched run keeps no recent play (its content changes under it), nor does a replay playing.
            var save = _session.Recorder?.SaveRecent(_session.Folders.State)
                ?? new RecentPlaySave(null, _options.Watch ? "No replays while --watch reloads content" : "A replay playing saves no replay");
            if (save.Path is { } saved)
            {
                _output.WriteLine($"replay saved: {saved}");
            }
            _toast.Show(save.Notice);
        }
        _quit |= requests.HasFlag(HostRequests.Quit);
    }

    private FramePacer NewPacer() => new(() => _realTime.Now, PreciseSleep.Sleep, watchDisplay: _window.VSync);
}
