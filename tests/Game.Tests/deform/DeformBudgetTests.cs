using System.Numerics;

namespace ChainDerby.Game.Tests.deform;

public class DeformBudgetTests
{
    [Theory]
    // Each clock read takes 1/1024 s: a slice is 8 reads after its deadline was set.
    [InlineData(1.0 / 1024, 0.0, new[] { 8, 17, 26 })]
    // Time passing between frames counts against the slice: the deadline was set at the pause.
    [InlineData(1.0 / 1024, 4.0 / 1024, new[] { 8, 13, 18 })]
    // Frames longer than the budget: one vertex a frame.
    [InlineData(1.0, 0.0, new[] { 0, 1, 2 })]
    public void Dent_PausesOnceTheSliceBudgetIsSpent(double perRead, double betweenFrames, int[] movedAfterEachFrame)
    {
        var clock = new SteppingClock(perRead);
        // The whole sphere within reach of a dent at its centre: every vertex visited moves.
        var world = new DeformFixture(TestMeshes.Sphere(), clock: clock);
        var before = world.Deformer.currentVertices.ToArray();
        int Moved() => before.Where((p, i) => p != world.Deformer.currentVertices[i]).Count();

        world.Deformer.DeformMesh(Vector3.Zero, new Vector3(0, -30f, 0));
        var moved = new List<int> { Moved() };
        for (int frame = 1; frame < movedAfterEachFrame.Length; frame++)
        {
            clock.Advance(betweenFrames);
            world.Frame();
            moved.Add(Moved());
        }

        Assert.Equal(movedAfterEachFrame, moved);
        Assert.Equal(1, world.Deformer.deformationsRunning);
    }

    [Fact]
    public void PausedDent_FinishesOverFrames_AndWritesBackOnce()
    {
        var world = new DeformFixture(TestMeshes.Sphere(), clock: new SteppingClock(1.0 / 1024));
        int version = world.Mesh.Version;

        world.Deformer.DeformMesh(Vector3.Zero, new Vector3(0, -30f, 0));
        int frames = 0;
        while (world.Deformer.deformationsRunning > 0 && frames < 1000)
        {
            Assert.Equal(version, world.Mesh.Version);
            world.Frame();
            frames++;
        }

        Assert.InRange(frames, 1986 / 9, 1986 / 9 + 1);
        Assert.Equal(world.Deformer.currentVertices, world.Mesh.Vertices);
        DeformMeshTests.AssertChunksAreFresh(world.Deformer);
    }
}
