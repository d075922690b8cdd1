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
        var forward = Rotation.Forward(rotation) * 30f;

        Assert.True(view.TryProject(position + forward, out var centre));
        Assert.True(view.TryProject(position + forward + Rotation.Right(rotation) * 5f, out var right));
        Assert.True(view.TryProject(position + forward + Vector3.UnitY * 5f, out var up));

        Assert.Equal(Screen.X / 2f, centre.X, 2);
        Assert.Equal(Screen.Y / 2f, centre.Y, 2);
        Assert.True(right.X > Screen.X / 2f + 50f, $"right at {right}");
        Assert.True(up.Y < Screen.Y / 2f - 50f, $"up at {up}");
    }

    [Fact]
    public void PointsBehindTheCamera_DoNotProject()
    {
        var view = ViewProjection.Create(Vector3.Zero, Quaternion.Identity, 60f, Screen, 0.3f, 1000f);

        Assert.False(view.TryProject(new Vector3(2f, 0f, -10f), out _));
        Assert.False(view.TryProject(Vector3.Zero, out _));
        Assert.True(view.Depth(new Vector3(0f, 0f, -10f)) < 0f);
    }
}
