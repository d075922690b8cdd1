/*
 * Checks how the computer-driven opponent follows its waypoints, steers and drives, one physics
 * step at a time. The tests build a level through Playing, which starts play at once, except the
 * one that proves an unstarted game leaves the car alone. They then set speed, pose or part
 * rotations on world.Opponent, run steps, and read back the waypoint index, the steering angle
 * yyy, the tire marks and the body's velocity. Changes to the car must come before the steps that
 * are to see them.
 */
using System.Numerics;
using ChainDerby.Engine.Maths;
using ChainDerby.Game.Tests.Fixtures;

namespace ChainDerby.Game.Tests.cars;

public sealed class AIcarsTests
{
    private static GameWorld Playing(params Vector3[] waypoints)
    {
        var world = new GameWorld(LevelScene.With(1, waypoints));
        world.Manager.StartTheGame();
        return world;
    }

    [Fact]
    public void Waypoints_WithinForty_AreTakenOnePerStep_InPathOrder_AndTheIndexWraps()
    {
        // The waypoints lie 10, 30 and 39.9 units from the car at the origin, all under 40, so
        // five steps give 1, 2, 0, 1, 2.
        var world = Playing(new(0, 0, 10), new(30, 0, 0), new(0, 0, -39.9f));
        var car = world.Opponent;
        // Standing still, so that the waypoints stay within reach.
        car.speedMax = 0f;
        var rotation = car.Transform.Rotation;

        var indices = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            world.Steps(1);
            indices.Add(car.index);
        }

        Assert.Equal([1, 2, 0, 1, 2], indices);
        Assert.Equal(rotation, car.Transform.Rotation);
        Assert.Equal(0f, car.yyy);
    }

    [Fact]
    public void FarWaypoint_HoldsTheIndex_UntilTheCarComesWithinForty()
    {
        var world = Playing(new(0, 0, 10), new(0, 0, 500));
        var car = world.Opponent;

        world.Steps(3);
        Assert.Equal(1, car.index);
        Assert.Equal(new Vector3(0, 0, 500), car.targetPos);

        // This leaves exactly 40 units to the waypoint at z 500, which counts as reached; index 1
        // was the last, so it wraps to 0.
        car.Transform.Position = new Vector3(0, 0, 460);
        world.Steps(1);
        Assert.Equal(0, car.index);
    }

    [Theory]
    [InlineData(0f, 0f, 100f, 0f, false)]
    [InlineData(0f, 0f, -100f, 180f, true)]
    [InlineData(100f, 0f, 0f, 90f, true)]
    [InlineData(-100f, 0f, 0f, -90f, true)]
    [InlineData(0f, 100f, 100f, 45f, false)]
    public void SteeringAngle_IsTheSigned3DAngleToTheWaypoint(float x, float y, float z, float angle, bool drifting)
    {
        var world = Playing(new Vector3(x, y, z));
        var car = world.Opponent;

        world.Steps(1);

        // The row (0, 100, 100) expects 45 degrees because height counts; a flat angle would be 0.
        Assert.Equal(angle * car.modelTurnY, car.yyy, 3);
        // One step turns the car by a tenth of the angle, so 90 gives 9. Absolute values are
        // compared because a waypoint straight behind has no preferred side.
        Assert.Equal(MathF.Abs(angle) / 10f, MathF.Abs(Angles.Yaw(car.Transform.Rotation)), 2);
        Assert.All(car.tireMarks, mark => Assert.Equal(drifting, mark.Emitting));
    }

    [Fact]
    public void WaypointStraightAhead_EasesModelWheelsAndBodyBackAtTheReturnRate()
    {
        var world = Playing(new Vector3(0, 0, 100));
        var car = world.Opponent;
        var parts = new[] { car.modelAndTubes!, car.steerR!, car.steerL!, car.bodyOfCar! };
        foreach (var part in parts)
        {
            part.LocalRotation = Rotation.FromAngles(0, 30, 0);
        }
        car.turnBackSens = 10f;

        world.Steps(1);

        // A rate of 10 over a 0.02 s step removes a fifth of the angle: 30 - 6 = 24.
        Assert.All(parts, part => Assert.Equal(24f, Angles.Yaw(part.LocalRotation), 3));
    }

    [Fact]
    public void Opponent_IsNotDriven_WhilePlayIsNotRunning()
    {
        // The first waypoint is within reach, so a driven car would have moved its index off 0.
        var world = new GameWorld(LevelScene.With(1, [new Vector3(0, 0, 10), new Vector3(100, 0, 0)]));
        var car = world.Opponent;

        world.Seconds(1);

        Assert.Equal(0, car.index);
        Assert.Equal(Vector3.Zero, car.carRigidbody!.Velocity);
        Assert.Equal(Quaternion.Identity, car.Transform.Rotation);
    }

    [Fact]
    public void Opponent_CruisesAlongItsForwardAxis_EvenWithoutWaypoints()
    {
        var world = Playing();
        var car = world.Opponent;
        car.Transform.Rotation = Rotation.FromAngles(0, 90, 0);

        world.Steps(1);

        Assert.Empty(car.targetTransform);
        // Yaw 90 points forward along +x, and 4000 * 0.02 gives 80.
        Assert.Equal(80f, car.carRigidbody!.Velocity.X, 3);
    }
}
