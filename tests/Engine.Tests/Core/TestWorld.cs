/*
 * Gives the engine tests a small world to run in and a behaviour that reports its hooks. TestWorld
 * builds a catalog, a runtime and a headless loop in that order, then loads the first scene, so a
 * test can use Scene as soon as the constructor returns. Tests then advance time only by calling
 * Frame or Frames. Recorder notes each hook in its log and then runs an optional action.
 */
using ChainDerby.Engine.Core;

namespace ChainDerby.Engine.Tests.Core;

/// <summary>A runtime on a manual clock with scenes built by code, stepped frame by frame.</summary>
internal sealed class TestWorld
{
    public TestWorld(params (string Name, Action<Scene> Build)[] scenes)
    {
        var catalog = new SceneCatalog();
        foreach (var (name, build) in scenes)
        {
            catalog.Add(name, build);
        }
        // Index 0 is loaded below, so the catalog needs at least one entry even when the test
        // names no scene.
        if (scenes.Length == 0)
        {
            catalog.Add("empty", _ => { });
        }
        Errors = new StringWriter();
        Runtime = new Runtime(new RuntimeOptions { Scenes = catalog, ErrorOutput = Errors });
        Loop = new HeadlessLoop(Runtime);
        Runtime.LoadSceneNow(0);
    }

    public Runtime Runtime { get; }
    public HeadlessLoop Loop { get; }
    public StringWriter Errors { get; }
    public Scene Scene => Runtime.Scene;
    public Time Time => Runtime.Time;

    public void Frame() => Loop.Frame();
    public void Frames(int n) => Loop.Frames(n);
}

/// <summary>Writes every hook it receives into a shared log.</summary>
internal class Recorder : Behaviour
{
    /// <summary>
    /// A public field, so tests can give several recorders one list to see their order, and
    /// spawning gives a copy its own list.
    /// </summary>
    public List<string> Log = [];
    public string Label = "";
    public Action<Recorder>? OnFrameAction;
    public Action<Recorder>? OnStartAction;
    public Action<Recorder>? OnPhysicsAction;
    public Action<Recorder>? OnCreated;

    protected internal override void OnCreate()
    {
        // The entry is written before the action runs, so anything the action causes to be logged
        // comes after it.
        Log.Add($"{Label}.create");
        OnCreated?.Invoke(this);
    }
    protected internal override void OnStart()
    {
        Log.Add($"{Label}.start");
        OnStartAction?.Invoke(this);
    }

    protected internal override void OnPhysicsStep()
    {
        Log.Add($"{Label}.physics {Time.FrameTime}");
        OnPhysicsAction?.Invoke(this);
    }

    protected internal override void OnFrame()
    {
        Log.Add($"{Label}.frame");
        OnFrameAction?.Invoke(this);
    }
}
