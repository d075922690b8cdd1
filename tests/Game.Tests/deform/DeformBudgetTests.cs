/*
 * Checks how a dent is spread over frames when it has more vertices to visit than its budget
 * allows. DeformMesh does the first slice inside the call and each later frame does another, while
 * deformationsRunning stays above zero. The mesh itself is written only when the last slice is
 * done.
 */
using System.Numerics;
using ChainDerby.Game.deform;
using ChainDerby.Game.meshes;
using ChainDerby.Engine.Meshes;

namespace ChainDerby.Game.Tests.deform;

public class DeformBudgetTests
{
    /// <summary>
    /// With 500 a frame the last slice is the remaining 486; the budget of 1 is followed for three
    /// slices only.
    /// </summary>
    [Theory]
    [InlineData(500, new[] { 500, 1000, 1500, 1986 })]
    [InlineData(1, new[] { 1, 2, 3 })]
    [InlineData(MeshDeformer.VerticesPerFrame, new[] { 1986 })]
    public void Dent_WaitsForTheNextFrame_OnceItHasVisitedItsBudgetOfVertices(int verticesPerFrame, int[] movedAfterEachFrame)
    {
        // The whole sphere (1,986 vertices) within reach of a dent at its centre: every vertex visited moves.
        var world = new DeformFixture(TestMeshes.Sphere(), d => d.verticesPerFrame = verticesPerFrame);
        var before = world.Deformer.currentVertices.ToArray();
        int Moved() => before.Where((p, i) => p != world.Deformer.currentVertices[i]).Count();

        world.Deformer.DeformMesh(Vector3.Zero, new Vector3(0, -30f, 0));
        // Counted before any frame runs, since the call itself does the first slice.
        var moved = new List<int> { Moved() };
        for (int frame = 1; frame < movedAfterEachFrame.Length; frame++)
        {
            world.Frame();
            moved.Add(Moved());
        }

        Assert.Equal(movedAfterEachFrame, moved);
    }

    [Fact]
    public void PausedDent_FinishesOverFrames_AndWritesBackOnce()
    {
        var world = new DeformFixture(TestMeshes.Sphere(), d => d.verticesPerFrame = 9);
        int version = world.Mesh.Version;

        world.Deformer.DeformMesh(Vector3.Zero, new Vector3(0, -30f, 0));
        int frames = 0;
        while (world.Deformer.deformationsRunning > 0 && frames < 1000)
        {
            // Still the old version while the dent is paused: no half-finished shape reaches the
            // mesh.
            Assert.Equal(version, world.Mesh.Version);
            world.Frame();
            frames++;
        }

        // Whole division gives 220: the call visits 9, 219 frames bring that to 1980, and the
        // 220th visits the last 6.
        Assert.Equal(1986 / 9, frames);
        Assert.Equal(world.Deformer.currentVertices, world.Mesh.Vertices);
        DeformMeshTests.AssertChunksAreFresh(world.Deformer);
    }

    [Fact]
    public void ADentReachingTheWholeShippedCarBody_EndsInTheFrameItStarts()
    {
        var body = CarBodyMesh.Generate(MeshParameters.Empty);
        // No vertex is further from the box's centre than half its diagonal, so a reach of the
        // full diagonal takes them all in.
        var world = new DeformFixture(body, d => d.deformationMagnitudeScale = body.Bounds.Size.Length());
        var before = world.Deformer.currentVertices.ToArray();

        world.Deformer.DeformMesh(body.Bounds.Centre, new Vector3(0, -30f, 0));

        Assert.Equal(0, world.Deformer.deformationsRunning);
        Assert.All(world.Deformer.currentVertices, (p, i) => Assert.NotEqual(before[i], p));
    }
}
