/*
 * Checks how PendingShape hands over shapes that may finish out of order: Begin numbers a
 * write-back, Finish stores its shape under that number, and Take gives out the newest one once.
 */
using ChainDerby.Engine.Rendering;
using ChainDerby.Game.deform;

namespace ChainDerby.Game.Tests.deform;

public class PendingShapeTests
{
    /// <summary>
    /// The contents do not matter, as the tests tell shapes apart by reference.
    /// </summary>
    private static MeshShape AShape() => TestMeshes.Sphere().BeginShape(TestMeshes.Sphere().Vertices);

    [Fact]
    public void AnOlderWriteBackFinishingLast_IsNeverTaken_AndTheNewestIsTakenOnce()
    {
        var pending = new PendingShape();
        int older = pending.Begin();
        int newer = pending.Begin();
        var (olderShape, newerShape) = (AShape(), AShape());

        pending.Finish(newer, newerShape);
        pending.Finish(older, olderShape);

        Assert.Same(newerShape, pending.Take());
        Assert.Null(pending.Take());
        // An older shape must be refused even when the slot has already been emptied.
        pending.Finish(older, olderShape);
        Assert.Null(pending.Take());
    }

    [Fact]
    public void WhileTheNewestIsStillComputing_AnOlderFinishedShapeWaitsForNothing()
    {
        var pending = new PendingShape();
        int older = pending.Begin();
        pending.Finish(older, AShape());
        int newer = pending.Begin();

        Assert.Null(pending.Take());

        var newest = AShape();
        pending.Finish(newer, newest);
        Assert.Same(newest, pending.Take());
    }
}
