using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Physics;

namespace ChainDerby.Engine.Tests.Hardening;

/// <summary>
/// A car driven as the game drives them (velocity and heading written every step) along a wall of
/// a closed arena and into its corner, always turning toward the wall.
/// </summary>
public sealed class WallCornerTests
{
    private const float Half = 131.5f;

    [Fact]
    public void CarSteeredIntoACorner_StaysInsideTheWalls()
    {
        var world = new TestWorld(Arena);
        var car = world.Scene.Find("Car")!.Transform;

        for (int frame = 1; frame <= 600; frame++)
        {
            world.Frame();
            var p = car.Position;
            Assert.True(MathF.Abs(p.X) < Half && MathF.Abs(p.Z) < Half, $"frame {frame}: the car is at {p}, past a wall at ±{Half}");
        }
        Assert.Empty(world.Errors.ToString());
    }

    private static void Arena(Scene scene)
    {
        var floor = scene.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Add<BoxCollider>().Size = new Vector3(300, 1, 300);
        for (int side = 0; side < 4; side++)
        {
            var wall = scene.CreateObject("Wall");
            var facing = Rotation.FromAngles(0, 90 * side, 0);
            wall.Transform.SetPose(Vector3.Transform(new Vector3(0, 7, Half), facing), facing);
            var box = wall.Add<BoxCollider>();
            box.Size = new Vector3(266, 40, 3);
            box.Centre = new Vector3(0, 13, 0);
        }
        var car = scene.CreateObject("Car");
        car.Transform.SetPose(new Vector3(-100, 0, 120), Rotation.FromAngles(0, 80, 0));
        var body = car.Add<RigidBody>();
        body.Mass = 400;
        body.AngularDrag = 2;
        body.Locks = AxisLocks.PositionY | AxisLocks.RotationX | AxisLocks.RotationZ;
        var hull = scene.CreateObject("Body", car.Transform);
        hull.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
        hull.Add<BoxCollider>().Size = new Vector3(4, 2.2f, 8);
        car.Add<LeftTurner>();
    }

    /// <summary>Cruises at 80 units per second and keeps turning left, as a player holding a drag does.</summary>
    private sealed class LeftTurner : Behaviour
    {
        protected internal override void OnPhysicsStep()
        {
            Get<RigidBody>()!.Velocity = Transform.Forward * 80f;
            var target = Rotation.FromAngles(0f, Transform.Angles.Y - 20f, 0f);
            Transform.Rotation = Rotation.Slerp(Transform.Rotation, target, 0.06f);
        }
    }
}
