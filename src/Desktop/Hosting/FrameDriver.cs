using System.Numerics;
using ChainDerby.Desktop.Input;
using ChainDerby.Desktop.Menu;
using ChainDerby.Desktop.Records;
using ChainDerby.Desktop.Replay;
using ChainDerby.Desktop.Settings;
using ChainDerby.Engine.Core;
using ChainDerby.Game.level;
using Raylib_cs;

namespace ChainDerby.Desktop.Hosting;

/// <summary>
/// One step of the window's loop, without drawing: the host's keys, the pause menu, and the
/// engine frames that fell due when play is not paused. Engine frames run on a fixed grid of real
/// time at the game's target rate, each given one period of it, whatever the present rate: the
/// window's measured steps decide only how many run (<see cref="EngineFrameClock"/>), and
/// <see cref="Fraction"/> says where the step stood between the last two, for drawing. Escape (in
/// scenes with a player's car; elsewhere it is the behaviours'), the pause key, the pad's Start
/// and the window losing focus open the menu; while it is up no frames run, so the frame count
/// and the scaled clock stand still (the follow camera's time scale is not touched). Restart
/// loads the scene again as RETRY does. Playing a replay, the recorded frames run at their
/// recorded pace instead and the person's input is not read: P or Space pause, ] and [ (or + and
/// -) change the speed, Escape or Q quit.
/// </summary>
internal sealed class FrameDriver : IDisposable
{
    // At most this many replay frames catch up in one drawn frame (16x speed at 60 Hz is 16).
    private const int MaxReplayFramesPerStep = 32;

    private static readonly float LargestUiScale = SettingsCatalogue.UiScale.Choices.Max() / 100f;

    private readonly Runtime _runtime;
    private readonly PlayerSettings _settings;
    private readonly IInputDevices _devices;
    private readonly DesktopInput _input;
    private readonly MenuInputReader _menuInput;
    private readonly EngineFrameClock _clock;
    private readonly AutoplayInput? _autoplay;
    private readonly Overlays _overlays;
    private readonly StateTrace? _trace;
    // A window that never had the focus has not lost it: a run started behind another window plays on.
    private bool _wasFocused;
    private double _lastStep = double.NaN;

    public FrameDriver(Runtime runtime, PlayerSettings settings, IInputDevices devices, EngineFrameClock clock,
        AutoplayInput? autoplay, Overlays overlays, StateTrace? trace = null, CtrlClicks? debugClicks = null)
    {
        _runtime = runtime;
        _settings = settings;
        _devices = devices;
        var played = new AltEnterFilter(devices);
        _input = overlays.Add(new DesktopInput(played, settings) { DebugClicks = debugClicks });
        _menuInput = new MenuInputReader(played);
        _clock = clock;
        _autoplay = autoplay;
        _overlays = overlays;
        _trace = trace;
        Menu = new PauseMenu(settings);
    }

    /// <summary>One engine frame; the window's session records it for replays.</summary>
    public delegate void EngineFrameRunner(double elapsed, in InputFrame input);

    public PauseMenu Menu { get; }

    /// <summary>The ARENAS screen, over the title.</summary>
    public ArenaSelect Arenas { get; } = new();

    /// <summary>True while the title screen or the ARENAS screen is up: frames run under it on no input.</summary>
    public bool OnFrontScreens => Menu.IsTitle || Arenas.IsOpen;

    /// <summary>PLAY: the saved level; nothing by default.</summary>
    public Action? PlaySavedLevel { get; init; }

    /// <summary>An arena chosen on the ARENAS screen, by list index.</summary>
    public Action<int>? PlayArena { get; init; }

    /// <summary>The pause menu's TITLE SCREEN: the title's arena comes up behind it.</summary>
    public Action? ShowTitle { get; init; }

    /// <summary>The cards the ARENAS screen shows and the statistics under them, as they are now.</summary>
    public Func<(IReadOnlyList<ArenaCardView> Cards, PlayTotals Totals)>? ArenaCards { get; init; }

    /// <summary>Runs the engine frames; the runtime's own by default.</summary>
    public EngineFrameRunner? EngineFrame { get; init; }

    /// <summary>Restarts the level for the player; reloading the runtime's scene by default.</summary>
    public Action? RestartScene { get; init; }

    /// <summary>Engine frames to run at most (--frames); null runs on.</summary>
    public int? FrameLimit { get; init; }

    /// <summary>Frames to play instead of the person's input; null plays the game.</summary>
    public ReplayPlayer? Replay { get; init; }

    /// <summary>Engine frames run so far.</summary>
    public int Frames { get; private set; }

    /// <summary>The scaled time of the frames this step ran; 0 when none ran.</summary>
    public float FrameTime { get; private set; }

    /// <summary>Where the last step stood between the last engine frame (0) and the next (1): drawing blends the last two there.</summary>
    public float Fraction { get; private set; } = 1f;

    /// <summary>The Ctrl+clicks of the debug view, when it is on.</summary>
    public CtrlClicks? DebugClicks => _input.DebugClicks;

    /// <summary>Its input reader leaves the overlays: a driver made for a while (the editor's play) goes with it.</summary>
    public void Dispose() => _overlays.Remove(_input);

    /// <summary>Runs a step on the input polled last, at real time now, for a screen of this size.</summary>
    public HostRequests Step(double now, Vector2 screen)
    {
        if (Replay is { } replay)
        {
            return StepReplay(now, replay);
        }
        _input.Pad.Update(_devices.Gamepad);
        var requests = HostKeys();
        _runtime.ScreenSize = screen;
        _runtime.UiScale = HudScale(_settings[SettingsCatalogue.UiScale] / 100f, screen);
        // Left presses the polled state missed (pressed and released between two polls): the menu's
        // while it is up, the game's otherwise.
        int presses = _devices.TakeLeftPresses();
        var menuInput = _menuInput.Read(_input.Pad, Menu.IsOpen ? presses : 0);
        var keys = _settings.Keys;
        bool pauseKey = _devices.KeyPressed(keys[GameAction.Pause]) || _input.Pad.Pressed(PadButton.Start);
        bool focusLost = _wasFocused && !_devices.WindowFocused;
        _wasFocused = _devices.WindowFocused;
        bool wasPaused = Menu.IsOpen && !Menu.IsTitle;
        bool wasFront = OnFrontScreens;
        if (Arenas.IsOpen)
        {
            var choice = Arenas.Handle(menuInput, screen, _settings[SettingsCatalogue.UiScale] / 100f);
            if (choice.IsBack)
            {
                Arenas.Close();
            }
            else if (choice.Arena is { } arena)
            {
                Arenas.Close();
                Menu.Close();
                PlayArena?.Invoke(arena);
            }
        }
        else if (Menu.IsOpen)
        {
            var command = pauseKey && Menu.Rebinding is null && !Menu.IsTitle ? Resume() : Menu.Handle(menuInput, screen);
            switch (command)
            {
                case MenuCommand.Restart:
                    Restart();
                    break;
                case MenuCommand.Quit:
                    requests |= HostRequests.Quit;
                    break;
                case MenuCommand.Play:
                    PlaySavedLevel?.Invoke();
                    break;
                case MenuCommand.Arenas:
                    OpenArenas();
                    break;
                case MenuCommand.TitleScreen:
                    ShowTitle?.Invoke();
                    break;
            }
        }
        else if (pauseKey || focusLost || _devices.KeyPressed(KeyboardKey.Escape) && _input.HasPlayerCar)
        {
            Menu.Open();
        }
        else if (_devices.KeyPressed(keys[GameAction.Restart]) || _input.Pad.Pressed(PadButton.Back))
        {
            Restart();
        }
        // The key or click that closes the menu is not also the game's: play goes on from the next step.
        bool paused = Menu.IsOpen && !Menu.IsTitle;
        if (_clock.Paused != (paused || wasPaused))
        {
            _clock.TogglePause();
        }
        FrameTime = 0f;
        if (_clock.Paused)
        {
            _input.Discard();
        }
        else
        {
            _input.Poll(presses, screen);
        }
        // Under the title and the ARENAS screen the arena idles: the person's input is the menus'.
        bool front = wasFront || OnFrontScreens;
        if (front)
        {
            _input.Discard();
        }
        int due = _clock.Due(now, _runtime.Time.TargetFrameRate);
        if (FrameLimit is { } limit)
        {
            due = Math.Min(due, limit - Frames);
        }
        for (int i = 0; i < due; i++)
        {
            double elapsed = EngineFrameClock.PeriodOf(_runtime.Time.TargetFrameRate);
            var frame = front ? default : _input.Read((float)elapsed, _runtime.Scene);
            if (_autoplay is not null && !front)
            {
                frame = _autoplay.Next(_runtime, frame, elapsed);
            }
            RunFrame(elapsed, frame);
        }
        Fraction = _clock.Fraction;
        return requests;
    }

    /// <summary>Opens the ARENAS screen on the cards as they are, the saved level's arena picked.</summary>
    private void OpenArenas()
    {
        if (ArenaCards is null)
        {
            return;
        }
        var (cards, totals) = ArenaCards();
        int saved = _runtime.Settings.Read(SettingsKeys.LevelNumber, 1);
        int count = Math.Max(cards.Count, 1);
        Arenas.Open(cards, totals, ((saved - 1) % count + count) % count);
    }

    private HostRequests StepReplay(double now, ReplayPlayer replay)
    {
        var requests = HostKeys();
        if (_devices.KeyPressed(KeyboardKey.P) || _devices.KeyPressed(KeyboardKey.Space))
        {
            replay.TogglePause();
        }
        if (_devices.KeyPressed(KeyboardKey.RightBracket) || _devices.KeyPressed(KeyboardKey.Equal) || _devices.KeyPressed(KeyboardKey.KpAdd))
        {
            replay.Faster();
        }
        if (_devices.KeyPressed(KeyboardKey.LeftBracket) || _devices.KeyPressed(KeyboardKey.Minus) || _devices.KeyPressed(KeyboardKey.KpSubtract))
        {
            replay.Slower();
        }
        if (_devices.KeyPressed(KeyboardKey.Escape) || _devices.KeyPressed(KeyboardKey.Q))
        {
            replay.Quit();
        }
        FrameTime = 0f;
        // Real time since the last step decides which recorded frames fall due; each runs as recorded.
        replay.Advance(double.IsNaN(_lastStep) ? 0.0 : now - _lastStep);
        _lastStep = now;
        for (int i = 0; i < MaxReplayFramesPerStep && replay.TryNextDue(out var recorded); i++)
        {
            recorded.Prepare(_runtime);
            RunFrame(recorded.Elapsed, recorded.Input);
        }
        Fraction = replay.Fraction;
        return requests;
    }

    /// <summary>
    /// The HUD's scale for the player's UI scale on this screen. The HUD is laid out for 16:9: on a
    /// narrower screen the largest scales shrink in proportion, so that its texts stay inside
    /// their panels; smaller scales are kept as chosen.
    /// </summary>
    public static float HudScale(float chosen, Vector2 screen)
    {
        const float DesignedAspect = 16f / 9f;
        float largest = LargestUiScale;
        float aspect = screen.Y > 0f ? screen.X / screen.Y : DesignedAspect;
        return MathF.Max(Math.Min(chosen, largest * Math.Min(1f, aspect / DesignedAspect)), Math.Min(chosen, 1f));
    }

    private HostRequests HostKeys()
    {
        // While a binding waits for its key, every key is for the binding.
        if (Menu.Rebinding is not null)
        {
            return HostRequests.None;
        }
        if (_devices.KeyPressed(KeyboardKey.F11) || AltEnterFilter.Pressed(_devices))
        {
            _settings.Set(SettingsCatalogue.Fullscreen, _settings.IsOn(SettingsCatalogue.Fullscreen) ? 0 : 1);
        }
        bool screenshot = _devices.KeyPressed(_settings.Keys[GameAction.Screenshot]) || _input.Pad.Pressed(PadButton.RightShoulder);
        var requests = screenshot ? HostRequests.Screenshot : HostRequests.None;
        return _devices.KeyPressed(KeyboardKey.F9) ? requests | HostRequests.SaveRecentPlay : requests;
    }

    private MenuCommand Resume()
    {
        Menu.Close();
        return MenuCommand.Resume;
    }

    /// <summary>The scene again from its file, as RETRY loads it: nothing is reported.</summary>
    private void Restart()
    {
        if (RestartScene is { } restart)
        {
            restart();
        }
        else
        {
            _runtime.LoadScene(_runtime.Scene.Name);
        }
    }

    private void RunFrame(double elapsed, in InputFrame frame)
    {
        if (EngineFrame is { } run)
        {
            run(elapsed, frame);
        }
        else
        {
            _runtime.RunFrame(elapsed, frame);
        }
        FrameTime += _runtime.Time.FrameTime;
        _overlays.AfterFrame(elapsed);
        Frames++;
        _trace?.Write(_runtime, Frames);
    }
}
