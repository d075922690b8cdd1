using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Game.cars;
using ChainDerby.Game.Tests.Fixtures;
using Xunit.Abstractions;

namespace ChainDerby.Game.Tests.cars;

/// <summary>The shipped player's car driven into the north wall of the first level, steered away.</summary>
public sealed class CarAgainstWallTests(ITestOutputHelper output)
{
    private const float WallFace = 130f;
    private const float AwayDrag = 160f;

    /// <summary>How far the car's collider reaches along +z, from its shape as the physics world holds it.</summary>
    private static float HullReachZ(Scene scene, CarBehaviour car) => ColliderPoints.Of(scene, car.hull!.SceneObject).Max(p => p.Z);

    private static float TurnOver(TestWorld world, CarBehaviour car, int frames)
    {
        float before = Angles.Yaw(car.Transform.Rotation);
        world.Frames(frames);
        float turned = Angles.Yaw(car.Transform.Rotation) - before;
        return turned < -180f ? turned + 360f : turned;
    }

    /// <summary>
    /// Nose-first to side-on: the car drives into the wall (side-on, steered toward it, which keeps
    /// it pressed there half a second), then steering is held away from the wall: it turns as fast
    /// as on open floor and its collider is clear of the wall within a second.
    /// </summary>
    [Theory]
    [InlineData(0f, 8f, 0f)]
    [InlineData(30f, 8f, 0f)]
    [InlineData(60f, 8f, 0f)]
    [InlineData(90f, 2.5f, -160f)]
    public void ACarPressedIntoAWall_TurnsAwayAtItsOpenFloorRate_AndLeavesWithinASecond(float approach, float gap, float pressDrag)
    {
        var open = PlayerRig.Placed(Vector3.Zero, approach);
        PlayerRig.Drag(open, AwayDrag);
        float openTurn = TurnOver(open, open.Scene.First<CarPlayer>()!, 15);

        var world = PlayerRig.Placed(new Vector3(0f, 0f, WallFace - gap), approach);
        var car = world.Scene.First<CarPlayer>()!;
        PlayerRig.Drag(world, pressDrag);
        int pressing = 0;
        // Until the wall stops it: a car that is not steered into the wall turns off it by itself.
        while (!car.hitted && HullReachZ(world.Scene, car) < WallFace - 0.3f)
        {
            Assert.True(++pressing <= 90, $"the car never reached the wall: reach {HullReachZ(world.Scene, car)}");
            world.Frame();
        }
        world.Seconds(0.5);
        PlayerRig.Drag(world, AwayDrag);
        int frames = 3;
        float wallTurn = TurnOver(world, car, 15);
        frames += 15;
        output.WriteLine($"turned {wallTurn:F1} degrees in 15 frames at the wall, {openTurn:F1} on open floor");
        Assert.InRange(wallTurn, 0.9f * openTurn, 1.1f * openTurn);
        while (HullReachZ(world.Scene, car) > WallFace - 0.5f)
        {
            Assert.True(++frames <= 60,
                $"still at the wall after a second steered away: yaw {Angles.Yaw(car.Transform.Rotation):F2}, z {car.Transform.Position.Z:F2}");
            world.Frame();
        }
        output.WriteLine($"left the wall after {frames} frames, yaw {Angles.Yaw(car.Transform.Rotation):F2}");
    }

    /// <summary>
    /// Into the north-east corner at a slant, then a hard drag either way the moment it touches: from
    /// 0.2 s on it turns as fast as on open floor, whichever wall it has to swing past.
    /// </summary>
    [Theory]
    [InlineData(45f, 250f)]
    [InlineData(45f, -250f)]
    [InlineData(20f, 250f)]
    [InlineData(70f, -250f)]
    public void ACarInACorner_TurnsAtItsOpenFloorRate_WithinAFifthOfASecond(float approach, float drag)
    {
        var open = PlayerRig.Placed(Vector3.Zero, approach);
        PlayerRig.Drag(open, drag);
        var openCar = open.Scene.First<CarPlayer>()!;
        open.Frames(12);
        float openTurn = TurnOver(open, openCar, 12);

        var world = PlayerRig.Placed(new Vector3(WallFace - 12f, 0f, WallFace - 12f), approach);
        var car = world.Scene.First<CarPlayer>()!;
        var walls = new WallTouch(world.Scene);
        for (int frames = 0; walls.Gap(car.hull!.SceneObject) > 0.3f; frames++)
        {
            Assert.True(frames <= 90, "the car never reached the corner");
            world.Frame();
        }
        PlayerRig.Drag(world, drag);
        world.Frames(12);
        float cornerTurn = TurnOver(world, car, 12);
        output.WriteLine($"turned {cornerTurn:F1} degrees from 0.2 s to 0.4 s in the corner, {openTurn:F1} on open floor");
        Assert.InRange(MathF.Abs(cornerTurn), 0.9f * MathF.Abs(openTurn), 1.1f * MathF.Abs(openTurn));
    }
}
