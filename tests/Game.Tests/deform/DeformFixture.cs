using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Rendering;
using ChainDerby.Game.deform;

namespace ChainDerby.Game.Tests.deform;

/// <summary>A runtime whose scene holds one body (mesh, convex mesh collider, deformer), started and stepped by hand.</summary>
internal sealed class DeformFixture
{
    /// <param name="deterministic">False for the system clock and worker threads.</param>
    public DeformFixture(Mesh mesh, Action<MeshDeformer>? configure = null, bool collider = true, float scale = 1f, bool deterministic = true)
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
        Runtime = new Runtime(new RuntimeOptions { Scenes = catalog, Deterministic = deterministic, ErrorOutput = Errors });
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
