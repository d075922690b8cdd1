using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Rendering;
using ChainDerby.Game.deform;

namespace ChainDerby.Game.Tests.deform;

/// <summary>A runtime whose scene holds one body (mesh, convex mesh collider, deformer), started and stepped by hand.</summary>
internal sealed class DeformFixture
{
    /// <param name="clock">A clock in place of the run mode's own.</param>
    /// <param name="deterministic">False for the system clock and worker threads.</param>
    public DeformFixture(Mesh mesh, Action<MeshDeformer>? configure = null, IClock? clock = null, bool collider = true, float scale = 1f, bool deterministic = true)
    {
        var catalog = new SceneCatalog().Add("body", scene =>
        {
            var body = scene.CreateObject("car body");
            body.Transform.LocalScale = new Vector3(scale);
            body.Add<MeshSlot>().Asset = mesh;
            if (collider)
            {
                Collider = body.Add<MeshCollider>();
                Collider.Convex = true;
            }
            Deformer = body.Add<MeshDeformer>();
            Deformer.useThreading = false;
            configure?.Invoke(Deformer);
        });
        Runtime = new Runtime(new RuntimeOptions { Scenes = catalog, Deterministic = deterministic, Clock = clock, ErrorOutput = Errors });
        Runtime.LoadSceneNow(0);
        Frame();
    }

    public Runtime Runtime { get; }
    public IClock Clock => Runtime.Clock;
    public StringWriter Errors { get; } = new();
    public MeshDeformer Deformer { get; private set; } = null!;
    public MeshCollider? Collider { get; private set; }
    public Mesh Mesh => Deformer.deformingMesh!;

    /// <summary>Waits for the workers, then runs a frame; a manual clock moves on by the frame first.</summary>
    public void Frame()
    {
        Runtime.Workers.JoinAll();
        (Clock as ManualClock)?.Advance(HeadlessLoop.FrameLength);
        Runtime.RunFrame(HeadlessLoop.FrameLength, default);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Frame();
        }
    }
}

/// <summary>Real time that moves by a set amount at every read, and between frames when told.</summary>
internal sealed class SteppingClock(double perRead) : IClock
{
    private double _now;

    public double Now
    {
        get
        {
            double now = _now;
            _now += perRead;
            return now;
        }
    }

    public void Advance(double seconds) => _now += seconds;
}
