using System.Numerics;
using ChainDerby.Desktop.Rendering;
using ChainDerby.Engine.Maths;

namespace ChainDerby.Desktop.Tests.Rendering;

public sealed class PlayerMarkerTests
{
    // The chase camera's place: behind and above a car at the origin, looking down at it.
    private static readonly ViewProjection View = ViewProjection.Create(new Vector3(0f, 40f, -60f),
        Rotation.Facing(new Vector3(0f, -40f, 60f), Vector3.UnitY), 60f, new Vector2(1280f, 720f), 0.3f, 1500f);

    [Theory]
    [InlineData(0f, 9f, -12f, 4f, true)]      // swung up onto the line between the camera and the car
    [InlineData(0f, 20f, -30f, 2f, true)]     // further up that line, toward the camera
    [InlineData(0f, 4f, -15f, 4f, false)]     // trailing on the floor: it reaches over the car's rear only
    [InlineData(25f, 4f, -15f, 4f, false)]    // swung out to the side
    [InlineData(0f, 4f, 15f, 4f, false)]      // ahead of the car: the car is in front of it
    [InlineData(0f, 4f, -15f, 0.5f, false)]   // a small ball does not reach over the car on screen
    public void Ball_CoversTheCar_OnlyWhenNearerTheCameraAndOverItOnScreen(float x, float y, float z, float radius, bool covers)
    {
        Assert.Equal(covers, PlayerMarker.Covers(View, new Vector3(x, y, z), radius, new Vector3(0f, 1f, 0f)));
    }
}
