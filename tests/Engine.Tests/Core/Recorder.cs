/*
 * A behaviour for tests that logs its label and the hook's name, then calls an optional callback,
 * so the line stands before anything the callback logs.
 */
using ChainDerby.Engine.Core;

namespace ChainDerby.Engine.Tests.Core;

/// <summary>Writes every hook it receives into a shared log.</summary>
internal class Recorder : Behaviour
{
    /// <summary>
    /// Replace it with a common list to see the order across several recorders; left alone, each
    /// instance keeps its own.
    /// </summary>
    public List<string> Log = [];
    public string Label = "";
    public Action<Recorder>? OnFrameAction;
    public Action<Recorder>? OnStartAction;
    public Action<Recorder>? OnPhysicsAction;
    public Action<Recorder>? OnCreated;

    protected internal override void OnCreate()
    {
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
        // Logs the step length as read inside the hook, as in "a.physics 0.02".
        Log.Add($"{Label}.physics {Time.FrameTime}");
        OnPhysicsAction?.Invoke(this);
    }

    protected internal override void OnFrame()
    {
        Log.Add($"{Label}.frame");
        OnFrameAction?.Invoke(this);
    }
}
