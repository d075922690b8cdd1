/*
 * Checks the editor's camera by where points of the world land on a 1280 by 720 screen, not by its
 * matrices. OnScreen projects a point through the camera's current view, so each test can compare
 * positions before and after a command.
 */
using System.Numerics;
using ChainDerby.Desktop.Editor;
using ChainDerby.Desktop.Rendering;

namespace ChainDerby.Desktop.Tests.Editor;

public sealed class EditorCameraTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    /// <summary>
    /// Fails the test if the point is out of view, so the callers get a usable position. Its y
    /// grows down the screen.
    /// </summary>
    private static Vector2 OnScreen(EditorCamera camera, Vector3 world)
    {
        var v = camera.View;
        Assert.True(ViewProjection.Create(v.Position, v.Rotation, v.FieldOfView, Screen, v.Near, v.Far).TryProject(world, out var at));
        return at;
    }

    [Fact]
    public void TopView_LooksStraightDown_WithXToTheRight_AndZUpTheScreen_AndGoesBack()
    {
        var camera = new EditorCamera { Yaw = 30, Tilt = 40 };

        camera.ToggleTopView();

        var centre = OnScreen(camera, camera.Target);
        Assert.Equal(Screen / 2, centre, new Vector2Comparer(0.5f));
        Assert.True(OnScreen(camera, camera.Target + new Vector3(10, 0, 0)).X > centre.X + 5);
        Assert.True(OnScreen(camera, camera.Target + new Vector3(0, 0, 10)).Y < centre.Y - 5);
        camera.ToggleTopView();
        Assert.Equal((30f, 40f), (camera.Yaw, camera.Tilt));
    }

    [Fact]
    public void Pan_KeepsTheGroundUnderThePointer_AndZoomHoldsTheTargetInTheMiddle()
    {
        // The turned camera makes the pan depend on its heading. The check is on direction: the
        // ground has to move along with the drag, by whatever distance.
        var camera = new EditorCamera { Yaw = 75 };
        var spot = camera.Target + new Vector3(20, 0, -15);
        var before = OnScreen(camera, spot);

        camera.Pan(new Vector2(40, -25));
        var after = OnScreen(camera, spot);
        Assert.True(Vector2.Dot(after - before, new Vector2(40, -25)) > 0, $"the ground went from {before} to {after}");

        camera.Zoom(3);
        Assert.Equal(Screen / 2, OnScreen(camera, camera.Target), new Vector2Comparer(0.5f));
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Points within the tolerance count as equal and so must share a hash code, which a
        /// constant ensures.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
