using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Game.cars;
using ChainDerby.Game.Tests.Fixtures;

namespace ChainDerby.Game.Tests.cars;

/// <summary>The turn off a wall that frees a car driving itself into it.</summary>
public sealed class CarWallEscapeTests
{
    /// <summary>The normal points from the wall (at +z) toward the car: along the wall, a little away, the side the car leans to.</summary>
    [Theory]
    [InlineData(0f, -90f)]     // head-on: to its left
    [InlineData(30f, 90f)]
    [InlineData(-30f, -90f)]
    [InlineData(80f, 90f)]
    public void Heading_RunsAlongTheWallAndAwayFromIt_OnTheSideTheCarLeansTo(float yaw, float alongYaw)
    {
        var heading = CarWallEscape.Heading(Rotation.Forward(Rotation.FromAngles(0f, yaw, 0f)), -Vector3.UnitZ);
        float angle = MathF.Atan2(heading.X, heading.Z) * 180f / MathF.PI;
        float expected = alongYaw + MathF.Sign(alongYaw) * MathF.Atan(CarWallEscape.AwayShare) * 180f / MathF.PI;
        Assert.Equal(expected, angle, 0.1f);
        Assert.True(heading.Z < 0f, "the heading leads away from the wall");
    }

    [Fact]
    public void Heading_OfACarAlreadyLeavingTheWall_IsItsOwn()
    {
        var forward = Rotation.Forward(Rotation.FromAngles(0f, 150f, 0f));
        Assert.True(Vector3.Distance(forward, CarWallEscape.Heading(forward, -Vector3.UnitZ)) < 1e-5f);
    }

    /// <summary>Left alone nose-first into the north wall, the car turns along it and drives clear, where before it stayed pressed there for good.</summary>
    [Fact]
    public void ACarLeftAloneAgainstAWall_TurnsAlongItAndDrivesClear()
    {
        var world = PlayerRig.Placed(new Vector3(0f, 0f, 118f), 0f);
        var car = world.Scene.First<CarPlayer>()!;
        var walls = new WallTouch(world.Scene);
        int touching = 0;
        for (int frame = 0; frame < 150; frame++)
        {
            world.Frame();
            touching += walls.Gap(car.hull!.SceneObject) < 0.5f ? 1 : 0;
        }
        Assert.InRange(touching, 1, 30);
        Assert.True(car.Transform.Position.Z < 115f, $"still by the wall at {car.Transform.Position}");
        Assert.False(car.hitted);
    }

    /// <summary>The player's own steering wins over the turn: a drag against it turns the car as on open floor.</summary>
    [Fact]
    public void APlayerSteeringAgainstTheTurn_TurnsAsOnOpenFloor()
    {
        float TurnOver(TestWorld world)
        {
            var car = world.Scene.First<CarPlayer>()!;
            float before = Angles.Yaw(car.Transform.Rotation);
            world.Frames(18);
            return Angles.Yaw(car.Transform.Rotation) - before;
        }
        var open = PlayerRig.Placed(Vector3.Zero, 0f);
        PlayerRig.Drag(open, 200f);
        float openTurn = TurnOver(open);

        // Head-on, the turn off the wall goes left; the drag goes right.
        var world = PlayerRig.Placed(new Vector3(0f, 0f, 118f), 0f);
        while (!world.Scene.First<CarPlayer>()!.hitted)
        {
            world.Frame();
        }
        PlayerRig.Drag(world, 200f);
        Assert.InRange(TurnOver(world), 0.8f * openTurn, 1.2f * openTurn);
    }
}
