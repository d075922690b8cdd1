using BenchmarkDotNet.Attributes;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Bench;

/// <summary>The convex collision bake of the shipped car body, which a dent's write-back runs on a worker.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class BakeBenchmark
{
    private Mesh _mesh = null!;
    private PhysicsWorld _physics = null!;

    [GlobalSetup]
    public void Setup()
    {
        var body = new DeformBody(BenchBodies.ShippedCar(), reach: 0.8f, useChunking: true, useThreading: false, collider: true);
        _mesh = body.Deformer.deformingMesh!;
        _physics = body.Runtime.Scene.Physics;
    }

    [Benchmark]
    public void ConvexBake() => _physics.KeepBake(BakedMesh.Of(_mesh, convex: true));
}
