using System.Numerics;
using ChainDerby.Engine.Platform;

namespace ChainDerby.Engine.Core;

/// <summary>What a runtime is made with: its run mode, services, scenes and where faults are reported.</summary>
public sealed class RuntimeOptions
{
    /// <summary>
    /// Deterministic (the default: headless runs and tests): a manual clock that moves only when the
    /// host advances it, and workers that run inside Start, so a seeded run repeats exactly.
    /// Otherwise (the window): the system clock and worker threads.
    /// </summary>
    public bool Deterministic { get; init; } = true;

    /// <summary>A clock of the caller's own in place of the one the run mode brings (tests of time budgets).</summary>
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
    private PendingLoad? _pendingLoad;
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
        Workers = new Workers(ErrorOutput, runInline: options.Deterministic);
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
    public TextWriter ErrorOutput { get; }

    /// <summary>Size of the screen the user interface lays out on, in pixels.</summary>
    public Vector2 ScreenSize { get; set; }

    public Scene Scene { get; private set; }

    /// <summary>Number of scenes in the scene list (the level scenes).</summary>
    internal int SceneCount => _scenes.ListedScenes.Count;

    /// <summary>Requests the load of a scene of the list; it replaces the scene after the current frame.</summary>
    public void LoadScene(int listIndex)
    {
        if (listIndex < 0 || listIndex >= _scenes.ListedScenes.Count)
        {
            ReportFault($"load of scene {listIndex}", new ArgumentOutOfRangeException(nameof(listIndex),
                $"there are {_scenes.ListedScenes.Count} scenes in the list"));
            return;
        }
        _pendingLoad = new PendingLoad(_scenes.ListedScenes[listIndex], listIndex);
    }

    /// <summary>Requests the load of a scene by name (inside or outside the list).</summary>
    public void LoadScene(string name)
    {
        int index = -1;
        for (int i = 0; i < _scenes.ListedScenes.Count && index < 0; i++)
        {
            if (_scenes.ListedScenes[i] == name)
            {
                index = i;
            }
        }
        _pendingLoad = new PendingLoad(name, index);
    }

    /// <summary>Loads a scene at once, outside any frame (start-up and tests). Throws if it cannot be built.</summary>
    public Scene LoadSceneNow(string name)
    {
        LoadScene(name);
        ApplyPendingLoad(rethrow: true);
        return Scene;
    }

    public Scene LoadSceneNow(int listIndex) => LoadSceneNow(_scenes.ListedScenes[listIndex]);

    /// <summary>Runs one frame given the real time elapsed since the previous one.</summary>
    public void RunFrame(double realElapsed, in InputFrame input)
    {
        // 1. input snapshot, frame time, scaled clock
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

        // 4. frame hooks; 5. routines
        scene.RunFrameHooks();
        scene.Routines.ResumeDue();

        // 6. destroys, then a requested load
        scene.FlushDestroys();
        ApplyPendingLoad();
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

    private void ApplyPendingLoad(bool rethrow = false)
    {
        if (_pendingLoad is not { } load)
        {
            return;
        }
        _pendingLoad = null;
        // Build first: a scene that cannot be built leaves the current one running.
        var scene = new Scene(this, load.Name, load.ListIndex);
        try
        {
            _scenes.Build(scene, load.Name);
        }
        catch (Exception e)
        {
            scene.Unload();
            if (rethrow)
            {
                throw;
            }
            ReportFault($"load of scene '{load.Name}'", e);
            return;
        }
        Workers.CancelAndJoinAll();
        Scene.Unload();
        _accumulator = 0;
        Scene = scene;
        scene.GoLive();
    }

    private readonly record struct PendingLoad(string Name, int ListIndex);
}
