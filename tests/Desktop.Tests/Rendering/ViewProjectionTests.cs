/*
 * Checks the camera mathematics of ViewProjection: points projected to pixels, spheres tested
 * against the view, and pixels turned back into rays. Most tests use a 1280 by 720 screen whose
 * rows count downward, so a smaller y is higher up. The last tests cover the row below which the
 * sky cannot be seen, found from the horizon and the arena's base together.
 */
using System.Numerics;
using ChainDerby.Desktop.Rendering;
using ChainDerby.Engine.Maths;

namespace ChainDerby.Desktop.Tests.Rendering;

public sealed class ViewProjectionTests
{
    private static readonly Vector2 Screen = new(1280f, 720f);

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void PointsToTheCamerasRight_AppearRightOfCentre_AndUpAboveIt(float heading)
    {
        var rotation = Rotation.FromAngles(0f, heading, 0f);
        var position = new Vector3(10f, 5f, -20f);
        var view = ViewProjection.Create(position, rotation, 60f, Screen, 0.3f, 1000f);
        // Thirty units straight ahead must land in the middle of the screen whatever the heading;
        // the points beside and above it are then measured from there.
        var forward = Rotation.Forward(rotation) * 30f;

        Assert.True(view.TryProject(position + forward, out var centre));
        Assert.True(view.TryProject(position + forward + Rotation.Right(rotation) * 5f, out var right));
        Assert.True(view.TryProject(position + forward + Vector3.UnitY * 5f, out var up));

        Assert.Equal(Screen.X / 2f, centre.X, 2);
        Assert.Equal(Screen.Y / 2f, centre.Y, 2);
        Assert.True(right.X > Screen.X / 2f + 50f, $"right at {right}");
        Assert.True(up.Y < Screen.Y / 2f - 50f, $"up at {up}");
    }

    /// <summary>
    /// The radius decides the close cases. A sphere 10 behind the camera with radius 10.5 reaches
    /// 0.5 in front of it, past the near plane at 0.3, while one at 1200 with radius 1 ends well
    /// beyond the far plane at 1000.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 30f, 1f, true)] // ahead
    [InlineData(0f, 0f, -10f, 1f, false)] // behind
    [InlineData(0f, 0f, -10f, 10.5f, true)] // behind, but big enough to reach past the camera
    [InlineData(60f, 0f, 30f, 1f, false)] // far off to the right
    [InlineData(-60f, 0f, 30f, 1f, false)] // and to the left
    [InlineData(0f, 40f, 30f, 1f, false)] // above the top edge
    [InlineData(30f, 0f, 30f, 16f, true)] // outside the right edge, reaching over it
    [InlineData(0f, 0f, 1200f, 1f, false)] // past the far plane
    public void ASphere_IsSeen_WhenAnyOfItIsInsideTheView(float x, float y, float z, float radius, bool seen)
    {
        var view = ViewProjection.Create(Vector3.Zero, Quaternion.Identity, 60f, Screen, 0.3f, 1000f);

        Assert.Equal(seen, view.Sees(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void PointsBehindTheCamera_DoNotProject()
    {
        var view = ViewProjection.Create(Vector3.Zero, Quaternion.Identity, 60f, Screen, 0.3f, 1000f);

        Assert.False(view.TryProject(new Vector3(2f, 0f, -10f), out _));
        // The camera's own position has depth zero, and projecting it would divide by that.
        Assert.False(view.TryProject(Vector3.Zero, out _));
        Assert.True(view.Depth(new Vector3(0f, 0f, -10f)) < 0f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(35f, 30f)]
    [InlineData(60f, -120f)]
    [InlineData(10f, 200f)]
    public void BelowTheSkyRow_EveryPixelLooksDownIntoTheArena(float pitch, float heading)
    {
        // A 200 x 200 arena floor at y = 0, walls and props above it; the camera over it.
        var arena = new Bounds(new Vector3(0f, 4f, 0f), new Vector3(200f, 8f, 200f));
        var view = ViewProjection.Create(new Vector3(20f, 40f, -60f), Rotation.FromAngles(pitch, heading, 0f), 60f, Screen, 0.3f, 1000f);

        // The larger row is the lower one on screen. Both limits are needed: below the horizon a
        // ray goes down, and below the base's lowest row it also lands inside the arena.
        float row = MathF.Max(view.HorizonRow(), view.LowestRowOfBase(arena));

        Assert.InRange(row, 0f, Screen.Y);
        // Sampling begins just under the limit, where an error would show first, and takes nine
        // columns from edge to edge.
        for (float y = MathF.Ceiling(row) + 1f; y < Screen.Y; y += 37f)
        {
            for (float x = 0f; x <= Screen.X; x += Screen.X / 8f)
            {
                var (origin, direction) = view.RayThrough(new Vector2(x, y));
                Assert.True(direction.Y < 0f, $"({x}, {y}) looks up");
                // Solves for the point where the ray reaches y = 0. The division relies on the
                // check above that the direction goes down.
                var floor = origin + direction * (-origin.Y / direction.Y);
                // The floor ends at 100 on each side; the extra half unit allows for rounding at
                // its edge.
                Assert.True(MathF.Abs(floor.X) <= 100.5f && MathF.Abs(floor.Z) <= 100.5f, $"({x}, {y}) meets the floor at {floor}, outside the arena");
            }
        }
    }

    [Fact]
    public void FromOutsideTheArena_TheSkyTakesTheWholeScreen()
    {
        var arena = new Bounds(Vector3.Zero, new Vector3(20f, 2f, 20f));
        // The camera stands at z -50 while the arena begins at -10, so floor outside the arena can
        // lie right at the bottom of the view and no row is free of sky.
        var view = ViewProjection.Create(new Vector3(0f, 10f, -50f), Rotation.FromAngles(20f, 0f, 0f), 60f, Screen, 0.3f, 1000f);

        Assert.Equal(Screen.Y, view.LowestRowOfBase(arena));
    }
}
