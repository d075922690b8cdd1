using ChainDerby.Engine.Core;
using ChainDerby.Engine.Platform;
using ChainDerby.Engine.Routines;
using ChainDerby.Engine.Ui;

namespace ChainDerby.TestSupport;

/// <summary>
/// A runtime on the manual clock, stepped by the headless loop one frame of 1/60 s at a time with
/// the input the test holds. Its log lines are kept, and so are the faults it reports unless the
/// test gives the runtime an error writer of its own.
/// </summary>
public class TestWorld
{
    /// <summary>The pointer's height when a test only says how far across it holds it: the middle of a 1280x720 screen.</summary>
    public const float PointerY = 360f;

    /// <summary>The world of a runtime made elsewhere (on a manual clock); its maker loads the scene.</summary>
    public TestWorld(Runtime runtime)
    {
        Runtime = runtime;
        Loop = new HeadlessLoop(runtime);
        runtime.Log.LineWritten += Log.Add;
    }

    /// <summary>A runtime on these scenes, with in-memory settings and analytics unless given; nothing is loaded yet.</summary>
    public TestWorld(ISceneSource scenes, int seed = 0, TextWriter? errors = null, SettingsStore? settings = null,
        IAnalyticsSink? analytics = null)
        : this(new Runtime(new RuntimeOptions
        {
            Scenes = scenes,
            Seed = seed,
            ErrorOutput = errors ?? new StringWriter(),
            Settings = settings,
            AnalyticsSink = analytics,
        }))
    {
    }

    /// <summary>One scene built by code (an empty one unless a builder is given), loaded; no frame has run.</summary>
    public TestWorld(Action<Scene>? build = null, int seed = 0)
        : this(new SceneCatalog().Add("scene", build ?? (_ => { })), seed)
    {
        Runtime.LoadSceneNow(0);
    }

    public Runtime Runtime { get; }
    public HeadlessLoop Loop { get; }
    public List<string> Log { get; } = [];
    public Scene Scene => Runtime.Scene;
    public Time Time => Runtime.Time;
    public SettingsStore Settings => Runtime.Settings;

    /// <summary>The events reported, kept in memory unless the runtime was given a sink of its own.</summary>
    internal MemoryAnalyticsSink Analytics => Runtime.Analytics.Sink as MemoryAnalyticsSink
        ?? throw new InvalidOperationException("this world's events go to a sink of the test's own");

    /// <summary>The faults the runtime reported, kept as text.</summary>
    public StringWriter Errors => Runtime.ErrorOutput as StringWriter
        ?? throw new InvalidOperationException("this world's faults go to a writer that does not keep them");

    /// <summary>The non-empty lines reported so far.</summary>
    public string[] ErrorLines => Errors.Lines();

    public void Frame() => Loop.Frame();

    /// <summary>One frame with this input; the input held before comes back after it.</summary>
    public void Frame(InputFrame input)
    {
        var held = Loop.Input;
        Loop.Input = input;
        Loop.Frame();
        Loop.Input = held;
    }

    public void Frames(int count) => Loop.Frames(count);

    /// <summary>Frames adding up to the given seconds of real time.</summary>
    public void Seconds(double seconds) => Frames((int)Math.Round(seconds / HeadlessLoop.FrameLength));

    /// <summary>Runs whole frames until the given number of physics steps has run; the scene needs a <see cref="StepCounter"/>.</summary>
    public void Steps(int count)
    {
        var counter = Scene.First<StepCounter>() ?? throw new InvalidOperationException("the scene has no StepCounter");
        int target = counter.Steps + count;
        while (counter.Steps < target)
        {
            Frame();
        }
    }

    /// <summary>Frames until the routine ends; fails past the limit. Returns the frames it took.</summary>
    public int RunUntilFinished(Routine routine, int limit = 3000)
    {
        int frames = 0;
        while (!routine.IsFinished)
        {
            Assert.True(frames < limit, $"routine still running after {limit} frames");
            Frame();
            frames++;
        }
        return frames;
    }

    /// <summary>Holds pointer button 0 at (x, y) (a press in the first frame it is held).</summary>
    public void Hold(float x, float y = PointerY) => Loop.Input = Loop.Input with { Pointer = new(x, y), Button0 = true };

    public void Release() => Loop.Input = Loop.Input with { Button0 = false };

    /// <summary>Presses and releases the pointer on the middle of the object at path, as a player would.</summary>
    public void Click(string path)
    {
        var rect = Scene.Find(path)?.Get<UiRect>() ?? throw new InvalidOperationException($"no user-interface rectangle at {path}");
        var centre = Scene.Ui.RectOf(rect).Centre;
        Hold(centre.X, centre.Y);
        Frame();
        Release();
        Frame();
    }
}
