using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Meshes;
using ChainDerby.Game.meshes;

namespace ChainDerby.Game.Tests.deform;

public class DeformThreadingTests
{
    [Fact]
    public void OverlappingDents_WhileSetUpsAreSuperseded_PublishOnlySoundLists_AndTheNewestLast()
    {
        var world = new DeformFixture(TestMeshes.Sphere(), d => (d.useThreading, d.maxVertsPerChunk) = (true, 12), deterministic: false);
        var deformer = world.Deformer;
        // Until the first set-up publishes there are no chunks at all.
        world.Runtime.Workers.JoinAll();
        var random = new Random(7);
        int vertexCount = world.Mesh.VertexCount;
        int setUpsBefore = deformer.newestChunkSetUp;
        int writeBacks = 0;

        for (int frame = 0; frame < 150; frame++)
        {
            for (int dent = 0; dent < 4; dent++)
            {
                var direction = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
                int version = world.Mesh.Version;
                deformer.DeformMesh(direction * 0.5f, direction * -random.Next(3, 12));
                // The shape is made on a worker; installed here rather than by the next frame, so
                // that set-ups follow one another closely.
                deformer.shapeThread?.Join();
                world.Runtime.Workers.Deliver();
                writeBacks += world.Mesh.Version != version ? 1 : 0;
                ChunkAssert.EveryIndexOnce(deformer.deformChunks, vertexCount);
            }
            // No join: the workers run on into the frame.
            world.Runtime.RunFrame(HeadlessLoop.FrameLength, default);
        }
        for (int frame = 0; frame < 1000 && deformer.deformationsRunning > 0; frame++)
        {
            world.Runtime.RunFrame(HeadlessLoop.FrameLength, default);
        }
        world.Runtime.Workers.JoinAll();
        Assert.Equal(0, deformer.deformationsRunning);

        Assert.True(writeBacks > 100, $"only {writeBacks} dents were written back within their slice");
        Assert.True(deformer.newestChunkSetUp >= setUpsBefore + writeBacks);
        ChunkAssert.EveryIndexOnce(deformer.deformChunks, vertexCount);
        DeformMeshTests.AssertChunksAreFresh(deformer);
        Assert.Empty(world.Errors.ToString());
    }

    [Fact]
    public void DentsWrittenBackOnWorkers_LeaveTheCarBodyBitForBitAsInline_ColliderIncluded()
    {
        Vector3[] points = [new(1.5f, 0.8f, 3.5f), new(-1.8f, 0.4f, 0f), new(1.4f, 0.7f, 3.2f)];
        var inline = new DeformFixture(CarBodyMesh.Generate(MeshParameters.Empty));
        var onWorkers = new DeformFixture(CarBodyMesh.Generate(MeshParameters.Empty), d => d.useThreading = true, deterministic: false);
        // The first chunk set-up, begun at start on a worker, is delivered as the next frame starts.
        onWorkers.Frame();

        foreach (var point in points)
        {
            var dent = new Vector3(0.3f, -0.2f, -1f) * 25f;
            inline.Deformer.DeformMesh(point, dent);
            inline.Frame();
            onWorkers.Deformer.DeformMesh(point, dent);
            // The shape's worker, then the frame that installs it and starts the set-up and bake,
            // then the frame that delivers those and hands the bake to the collider.
            onWorkers.Deformer.shapeThread?.Join();
            onWorkers.Frame();
            onWorkers.Frame();
        }

        Assert.Equal(inline.Mesh.Vertices, onWorkers.Mesh.Vertices);
        Assert.Equal(inline.Mesh.Normals, onWorkers.Mesh.Normals);
        Assert.Equal(inline.Mesh.Bounds, onWorkers.Mesh.Bounds);
        Assert.NotEqual(CarBodyMesh.Generate(MeshParameters.Empty).Vertices, onWorkers.Mesh.Vertices);
        Assert.Same(onWorkers.Mesh, onWorkers.Collider!.Asset);
        DeformMeshTests.AssertChunksAreFresh(onWorkers.Deformer);
        Assert.Empty(onWorkers.Errors.ToString());
    }
}
