/*
 * Checks the geometry behind the editor's floor gizmo: dragging, turning, finding the part under
 * the pointer and stepping with the arrow keys. Everything happens on the horizontal plane at the
 * object's height, and yaw is measured from +Z towards +X.
 */
using System.Numerics;
using ChainDerby.Engine.Editing;

namespace ChainDerby.Engine.Tests.Editing;

public sealed class FloorGizmoTests
{
    private static readonly Vector3 Centre = new(10, 5, 20);

    /// <summary>
    /// The drag starts at the centre itself, so the result is the pointer's position, rounded: 13.4
    /// and 17.6 give 13 and 18. MoveX keeps z at 20 and MoveZ keeps x at 10, however far the
    /// pointer strays.
    /// </summary>
    [Theory]
    [InlineData(GizmoPart.Move, false, 13.4f, 5f, 17.6f, 13f, 18f)]
    [InlineData(GizmoPart.Move, true, 13.4f, 5f, 17.6f, 13.4f, 17.6f)]
    [InlineData(GizmoPart.MoveX, false, 13.6f, 5f, 30f, 14f, 20f)]
    [InlineData(GizmoPart.MoveZ, false, 30f, 5f, 17.5f, 10f, 18f)]
    public void Move_FollowsThePointerOnTheFloor_SnappedToWholeUnits_UnlessFree(GizmoPart part, bool free, float px, float py, float pz, float x, float z)
    {
        var moved = FloorGizmo.Moved(part, Centre, Centre, new Vector3(px, py, pz), free);

        Assert.Equal(new Vector3(x, 5, z), moved);
    }

    /// <summary>
    /// The resulting yaw is snapped, not the sweep: from 10, a sweep of -90 gives -80, or 280,
    /// which rounds to 285. In the free case 30 plus 78.69 stays 108.69.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 1f, false, 45f)]
    [InlineData(0f, 1f, 0f, 1f, 1f, false, 315f)]
    [InlineData(30f, 0f, 1f, 1f, 0.2f, false, 105f)]
    [InlineData(30f, 0f, 1f, 1f, 0.2f, true, 108.69f)]
    [InlineData(10f, 0f, 1f, -1f, 0f, false, 285f)]
    public void Turn_SweepsTheAngleRoundTheCentre_In15DegreeSteps_UnlessFree(float start, float gx, float gz, float px, float pz, bool free, float yaw)
    {
        float turned = FloorGizmo.Turned(start, Centre, Centre + new Vector3(gx, 0, gz), Centre + new Vector3(px, 0, pz), free);

        Assert.Equal(yaw, turned, 0.01f);
    }

    [Fact]
    public void PointerRay_MeetsTheObjectsPlane_AndFindsTheGizmosParts()
    {
        // The ray drops 100 while going 20 along z, so from height 105 it meets the plane at z =
        // 20. The second ray points up from above the plane and never meets it.
        var hit = FloorGizmo.OnPlane(new Vector3(10, 105, 0), Vector3.Normalize(new Vector3(0, -100, 20)), 5f);
        Assert.Equal(new Vector3(10, 5, 20), hit!.Value, new Vector3Comparer(1e-3f));
        Assert.Null(FloorGizmo.OnPlane(new Vector3(0, 10, 0), Vector3.UnitY, 5f));

        Assert.Equal(GizmoPart.Move, FloorGizmo.PartAt(Centre, 10, Centre + new Vector3(1, 0, 1)));
        Assert.Equal(GizmoPart.MoveX, FloorGizmo.PartAt(Centre, 10, Centre + new Vector3(6, 0, 0.5f)));
        Assert.Equal(GizmoPart.MoveZ, FloorGizmo.PartAt(Centre, 10, Centre + new Vector3(0.5f, 0, 6)));
        // This point is about 10.04 from the centre, on the ring of size 10; the next is about
        // 7.07 away, inside the ring and off both arms, so it hits nothing.
        Assert.Equal(GizmoPart.Turn, FloorGizmo.PartAt(Centre, 10, Centre + new Vector3(-7.1f, 0, -7.1f)));
        Assert.Equal(GizmoPart.None, FloorGizmo.PartAt(Centre, 10, Centre + new Vector3(-5, 0, -5)));
    }

    /// <summary>
    /// At yaw 200 the nearest axis for "up" is -Z, so "down" steps along +Z. A fine step is 0.1 in
    /// place of 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 1, false, 0f, 1f)]
    [InlineData(0f, 1, 0, false, 1f, 0f)]
    [InlineData(90f, 0, 1, false, 1f, 0f)]
    [InlineData(180f, 1, 0, true, -0.1f, 0f)]
    [InlineData(200f, 0, -1, false, 0f, 1f)]
    public void ArrowKeys_StepAlongTheWorldAxisNearestTheirWayOnScreen(float cameraYaw, int right, int up, bool fine, float x, float z)
    {
        Assert.Equal(new Vector3(x, 0, z), FloorGizmo.Nudge(cameraYaw, right, up, fine), new Vector3Comparer(1e-5f));
    }
}
