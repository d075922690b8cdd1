using BenchmarkDotNet.Attributes;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Bench;

/// <summary>
/// The main thread's share of six dents on a 2,000-vertex body, each with its write-back (positions,
/// triangles, normals, box, tangents) and the start of its set-up and bake workers. And the convex
/// bake itself, which runs on a worker.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class WriteBackBenchmark
{
    private DeformBody _body = null!;
    private Mesh _mesh = null!;
    private PhysicsWorld _physics = null!;

    [GlobalSetup]
    public void Setup()
    {
        _body = new DeformBody(GridBox.Create(DeformBody.Size, 2000), useChunking: true, useThreading: true, collider: true);
        _mesh = _body.Deformer.deformingMesh!;
        _physics = _body.Runtime.Scene.Physics;
    }

    [GlobalCleanup]
    public void Cleanup() => _body.Runtime.Workers.JoinAll();

    [Benchmark]
    public void DentAndWriteBack()
    {
        _body.Restore();
        _body.DentEverywhere();
    }

    [Benchmark]
    public void ConvexBake() => _physics.BakeMesh(_mesh, convex: true);
}
