using System.Numerics;
using ChainDerby.Engine.Platform;

namespace ChainDerby.Engine.Core;

/// <summary>What a runtime is made with: its run mode, services, scenes and where faults are reported.</summary>
public sealed class RuntimeOptions
{
    /// <summary>
    /// Deterministic (the default: headless runs, the game's window and tests): a manual clock that
    /// moves only when the host advances it, workers joined before each frame and their results
    /// delivered at its start, so a seeded run repeats exactly. Otherwise: the system clock.
    /// </summary>
    public bool Deterministic { get; init; } = true;

    /// <summary>A clock of the caller's own in place of the one the run mode brings (tests).</summary>
    internal IClock? Clock { get; init; }

    public ISceneSource Scenes { get; init; } = new SceneCatalog();
    public SettingsStore? Settings { get; init; }
    public IAnalyticsSink? AnalyticsSink { get; init; }
    public int Seed { get; init; }
    public TextWriter? ErrorOutput { get; init; }
    public Vector2 ScreenSize { get; init; } = new(1280, 720);
}

/// <summary>
/// One instance of the game: time, input, services and the current scene. There is no global
/// state, so tests run many runtimes side by side.
/// </summary>
public sealed class Runtime
{
    internal const int MaxFixedStepsPerFrame = 8;

    private readonly ISceneSource _scenes;
    private Scene? _pendingLoad;
    private double _accumulator;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Clock = options.Clock ?? (options.Deterministic ? new ManualClock() : new SystemClock());
        ErrorOutput = options.ErrorOutput ?? Console.Error;
        Time = new Time(Clock);
        Input = new InputState();
        Settings = options.Settings ?? SettingsStore.InMemory();
        Analytics = new Analytics(options.AnalyticsSink ?? new MemoryAnalyticsSink());
        Log = new GameLog();
        Random = new GameRandom(options.Seed);
        Workers = new Workers(ErrorOutput);
        Events = new EventChannel(ReportFault);
        ScreenSize = options.ScreenSize;
        _scenes = options.Scenes;
        Scene = new Scene(this, "", -1);
        Scene.GoLive();
    }

    public IClock Clock { get; }
    public Time Time { get; }
    public InputState Input { get; }
    public SettingsStore Settings { get; }
    public Analytics Analytics { get; }
    public GameLog Log { get; }
    public GameRandom Random { get; }
    public Workers Workers { get; }
    public EventChannel Events { get; }
    public TextWriter ErrorOutput { get; }

    /// <summary>Size of the screen the user interface lays out on, in pixels.</summary>
    public Vector2 ScreenSize { get; set; }

    /// <summary>The player's size for screen canvases (1 is as designed), laid out and hit-tested alike.</summary>
    public float UiScale { get; set; } = 1f;

    public Scene Scene { get; private set; }

    /// <summary>
    /// Raised when a built scene is about to go live (before its OnCreate calls), after the frame
    /// that asked for it: the moment a run's state can be captured to start again from there.
    /// </summary>
    public event Action<Scene>? SceneGoingLive;

    /// <summary>Raised once a scene has gone live (its OnCreate calls made), before its first frame: what looks it up finds its objects.</summary>
    public event Action<Scene>? SceneLive;

    /// <summary>Number of scenes in the scene list (the level scenes).</summary>
    public int SceneCount => _scenes.ListedScenes.Count;

    /// <summary>
    /// Builds a scene of the list now and switches to it after the current frame. A scene that
    /// cannot be built is reported and leaves the current one running: the result says which.
    /// </summary>
    public bool LoadScene(int listIndex)
    {
        if (listIndex < 0 || listIndex >= _scenes.ListedScenes.Count)
        {
            ReportFault($"load of scene {listIndex}", new ArgumentOutOfRangeException(nameof(listIndex),
                $"there are {_scenes.ListedScenes.Count} scenes in the list"));
            return false;
        }
        return LoadScene(_scenes.ListedScenes[listIndex]);
    }

    /// <summary>As <see cref="LoadScene(int)"/>, by name (inside or outside the list).</summary>
    public bool LoadScene(string name)
    {
        try
        {
            SetPendingLoad(Build(name));
            return true;
        }
        catch (Exception e)
        {
            ReportFault($"load of scene '{name}'", e);
            return false;
        }
    }

    /// <summary>Loads a scene at once, outside any frame (start-up and tests). Throws if it cannot be built.</summary>
    public Scene LoadSceneNow(string name)
    {
        SetPendingLoad(Build(name));
        Events.Deliver();
        ApplyPendingLoad();
        return Scene;
    }

    public Scene LoadSceneNow(int listIndex) => LoadSceneNow(_scenes.ListedScenes[listIndex]);

    /// <summary>Runs one frame given the real time elapsed since the previous one.</summary>
    public void RunFrame(double realElapsed, in InputFrame input)
    {
        // 0. what workers finished since the last frame; 1. input snapshot, frame time, scaled clock
        Workers.Deliver();
        Input.Snapshot(input);
        Time.BeginFrame(realElapsed);
        var scene = Scene;

        // 2. starts, then this frame's clicks
        scene.RunPendingStarts();
        scene.Ui.DispatchClicks(Input);

        // 3. fixed steps
        _accumulator += Time.FrameTime;
        int steps = 0;
        Time.InFixedStep = true;
        try
        {
            while (_accumulator + 1e-9 >= Time.FixedStep && Time.FixedStep > 0f)
            {
                if (steps == MaxFixedStepsPerFrame)
                {
                    _accumulator %= Time.FixedStep;
                    break;
                }
                float step = Time.FixedStep;
                scene.RunPhysicsStepHooks();
                scene.Physics.Step(step);
                scene.Physics.DispatchEvents();
                _accumulator = Math.Max(0.0, _accumulator - step);
                steps++;
            }
        }
        finally
        {
            Time.InFixedStep = false;
        }
        Time.FixedStepFraction = Time.FixedStep > 0f ? (float)Math.Clamp(_accumulator / Time.FixedStep, 0.0, 1.0) : 0f;

        // 4. frame hooks; 5. routines; what they all said happened
        scene.RunFrameHooks();
        scene.Routines.ResumeDue();
        Events.Deliver();

        // 6. destroys, then a requested load
        scene.FlushDestroys();
        ApplyPendingLoad();
    }

    /// <summary>What the run carries into the scene now going live; see <see cref="SceneGoingLive"/>.</summary>
    public RunState CaptureState(Scene goingLive) => new()
    {
        Scene = goingLive.Name,
        Seed = Random.Seed,
        RandomDraws = Random.Draws,
        Settings = Settings.Snapshot(),
        TimeScale = Time.TimeScale,
        FixedStep = Time.FixedStep,
        ScaledTime = Time.ScaledTime,
        FrameCount = Time.FrameCount,
        TargetFrameRate = Time.TargetFrameRate,
        ClockSeconds = Clock.Now,
        ScreenSize = ScreenSize,
        UiScale = UiScale,
        PreviousInput = Input.Current,
    };

    /// <summary>
    /// Puts a fresh runtime on a manual clock, made with the state's seed, where the state says;
    /// loading the state's scene next then goes on as the captured run did.
    /// </summary>
    public void Restore(RunState state)
    {
        if (Clock is not ManualClock clock || Time.FrameCount != 0 || Random.Draws != 0 || Random.Seed != state.Seed)
        {
            throw new InvalidOperationException("A run state is restored into a fresh runtime on a manual clock, made with its seed.");
        }
        foreach (var (key, value) in state.Settings)
        {
            Settings.Write(key, value);
        }
        Random.SkipTo(state.RandomDraws);
        Time.TimeScale = state.TimeScale;
        Time.FixedStep = state.FixedStep;
        Time.TargetFrameRate = state.TargetFrameRate;
        Time.Restore(state.ScaledTime, state.FrameCount);
        clock.Set(state.ClockSeconds);
        ScreenSize = state.ScreenSize;
        UiScale = state.UiScale;
        Input.Snapshot(state.PreviousInput);
    }

    /// <summary>Reports a fault of a behaviour or routine on one line; the loop goes on.</summary>
    internal void ReportFault(string where, Exception e)
    {
        try
        {
            string message = e.Message.ReplaceLineEndings(" ");
            ErrorOutput.WriteLine($"error in {where}: {e.GetType().Name}: {message}");
        }
        catch (IOException)
        {
            // Nowhere to report to: the game must still go on.
        }
    }

    internal void Guard<T>(T target, string hook, Action<T> action) where T : Behaviour
    {
        try
        {
            action(target);
        }
        catch (Exception e)
        {
            ReportFault($"{hook} of {target}", e);
        }
    }

    private Scene Build(string name)
    {
        var scene = new Scene(this, name, IndexOf(name));
        try
        {
            _scenes.Build(scene, name);
            return scene;
        }
        catch
        {
            scene.Unload();
            throw;
        }
    }

    private int IndexOf(string name)
    {
        for (int i = 0; i < _scenes.ListedScenes.Count; i++)
        {
            if (_scenes.ListedScenes[i] == name)
            {
                return i;
            }
        }
        return -1;
    }

    // A later request in the same frame wins; the scene built for the earlier one is dropped.
    private void SetPendingLoad(Scene scene)
    {
        _pendingLoad?.Unload();
        _pendingLoad = scene;
    }

    private void ApplyPendingLoad()
    {
        if (_pendingLoad is not { } scene)
        {
            return;
        }
        _pendingLoad = null;
        Workers.CancelAndJoinAll();
        Scene.Unload();
        _accumulator = 0;
        Scene = scene;
        SceneGoingLive?.Invoke(scene);
        scene.GoLive();
        SceneLive?.Invoke(scene);
    }
}
