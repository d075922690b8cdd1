using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Meshes;
using ChainDerby.Engine.Physics;

namespace ChainDerby.Engine.Tests.Physics;

public sealed class IgnoreTagTests
{
    /// <summary>Cruises as the game's cars do: the velocity is written every step.</summary>
    private sealed class Cruise : Behaviour
    {
        protected internal override void OnPhysicsStep() => Get<RigidBody>()!.Velocity = Transform.Forward * 80f;
    }

    /// <summary>A car locked in height, its convex hull a box of the car body's size with its roof 2.75 above the floor.</summary>
    private static RigidBody Car(PhysicsRig rig)
    {
        var car = rig.Scene.CreateObject("Car");
        var body = car.Add<RigidBody>();
        body.Mass = 400f;
        body.AngularDrag = 2f;
        body.Locks = AxisLocks.PositionY | AxisLocks.RotationX | AxisLocks.RotationZ;
        var hull = rig.Scene.CreateObject("Hull", car.Transform);
        hull.Tag = "Car";
        hull.Transform.LocalPosition = new Vector3(0, 0.55f + 1.1f, 0);
        var collider = hull.Add<MeshCollider>();
        collider.Convex = true;
        collider.Asset = BoxMesh.Create(new Vector3(4.12f, 2.2f, 8f));
        car.Add<Cruise>();
        return body;
    }

    /// <summary>
    /// A big sphere hovering 0.8 above the floor, just off the car's path: the car's roof runs under
    /// its rim, where a car that met it was held for good.
    /// </summary>
    [Fact]
    public void HoveringSphereIgnoringCars_LetsAHeightLockedCarThroughAtSpeed_AndStillMeetsABall()
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        var sphere = rig.Scene.CreateObject("Sphere");
        sphere.Transform.Position = new Vector3(3f, 4.8f, 20f);
        var collider = sphere.Add<SphereCollider>();
        collider.Radius = 4f;
        collider.IgnoreTag = "Car";
        var events = sphere.Add<EventRecorder>();
        var car = Car(rig);
        var (ball, _) = rig.Ball(new Vector3(3f, 12f, 20f));
        ball.Tag = "Ball";

        rig.Seconds(1f);

        Assert.True(car.Transform.Position.Z > 60f, $"car held at {car.Transform.Position}");
        Assert.Equal(80f, car.Velocity.Length(), 1);
        var hit = Assert.Single(events.Hits);
        Assert.Same(ball, hit.SceneObject);
    }
}
