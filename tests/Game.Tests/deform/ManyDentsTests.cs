/*
 * Strikes the generated car body 60 times before any frame runs, then steps frames until no dent
 * is left, to show that overlapping dents end and leave usable vertices and chunks.
 */
using System.Numerics;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Meshes;
using ChainDerby.Game.meshes;

namespace ChainDerby.Game.Tests.deform;

public class ManyDentsTests
{
    [Fact]
    public void SixtyDentsInOneFrame_OnTheShippedBody_AllEnd_AndLeaveFiniteVerticesEachInOneChunk()
    {
        var world = new DeformFixture(CarBodyMesh.Generate(MeshParameters.Empty), d => d.maxCollisionVelocity = 1.2f);
        var deformer = world.Deformer;
        var centre = world.Mesh.Bounds.Centre;
        var before = world.Mesh.Vertices;
        // The fixed seed repeats the same dents on every run.
        var random = new Random(3);
        for (int i = 0; i < 60; i++)
        {
            var direction = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            // Starts 3 units from the centre and points back at it, with a length of 1 to 39,
            // since the upper bound is exclusive.
            deformer.DeformMesh(centre + direction * 3f, -direction * random.Next(1, 40));
        }
        for (int frame = 0; frame < 600 && deformer.deformationsRunning > 0; frame++)
        {
            world.Frame();
        }

        Assert.Equal(0, deformer.deformationsRunning);
        // Without this, the checks below would also pass if no dent had touched the body.
        Assert.NotEqual(before, world.Mesh.Vertices);
        var vertices = world.Mesh.VertexData.Span;
        foreach (var v in vertices)
        {
            Assert.True(Vectors.IsFinite(v), $"a vertex at {v}");
        }
        ChunkAssert.EveryIndexOnce(deformer.deformChunks, vertices.Length);
        Assert.Empty(world.Errors.ToString());
    }
}
