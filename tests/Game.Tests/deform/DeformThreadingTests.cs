using System.Numerics;
using ChainDerby.Engine.Core;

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

        Assert.True(writeBacks > 100, $"only {writeBacks} dents were written back inside their call");
        Assert.True(deformer.newestChunkSetUp >= setUpsBefore + writeBacks);
        ChunkAssert.EveryIndexOnce(deformer.deformChunks, vertexCount);
        DeformMeshTests.AssertChunksAreFresh(deformer);
        Assert.Empty(world.Errors.ToString());
    }
}
