/*
 * Checks trigger colliders, which report entries but do not push. Pickup places a still trigger in
 * a PhysicsRig, a body is sent through it or placed inside it, and EventRecorder lists the entries
 * that each object's hook was told of. Gravity is off for the bodies, so their paths are straight
 * and positions follow from speed times time.
 */
using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;

namespace ChainDerby.Engine.Tests.Physics;

public sealed class TriggerTests
{
    private static (SceneObject Pickup, BoxCollider Collider) Pickup(PhysicsRig rig, Vector3 position)
    {
        var pickup = rig.Scene.CreateObject("Pickup");
        pickup.Transform.Position = position;
        var collider = pickup.Add<BoxCollider>();
        // Reaches 1 to each side of its position.
        collider.Size = new Vector3(2, 2, 2);
        collider.IsTrigger = true;
        return (pickup, collider);
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(30f)]
    public void TriggerPassed_ReportsOneEntryOnEachSide_AndLeavesTheVelocityAlone(float speed)
    {
        using var rig = new PhysicsRig();
        var (pickup, trigger) = Pickup(rig, new Vector3(5, 0, 0));
        var pickupEvents = pickup.Add<EventRecorder>();
        var (car, body) = rig.Box(Vector3.Zero, Vector3.One, name: "Car");
        body.AffectedByGravity = false;
        body.Velocity = new Vector3(speed, 0, 0);
        var carEvents = car.Add<EventRecorder>();

        // About 20 units of travel at either speed: 200 steps of 0.1, or 33 steps of 0.6. The car
        // thus leaves the trigger, which ends at x = 6.
        rig.Seconds(20f / speed);

        var entry = Assert.Single(carEvents.Entries);
        Assert.Same(trigger, entry.Other);
        Assert.Same(car.Get<BoxCollider>(), Assert.Single(pickupEvents.Entries).Other);
        Assert.Empty(carEvents.Hits);
        // Compared exactly, since even a slight push from the trigger would change it.
        Assert.Equal(new Vector3(speed, 0, 0), body.Velocity);
        Assert.True(car.Transform.Position.X > 10f);
    }

    [Fact]
    public void ReEntry_AndReEnabledColliderStillInside_ReportNewEntries()
    {
        using var rig = new PhysicsRig();
        var (_, trigger) = Pickup(rig, Vector3.Zero);
        var (car, body) = rig.Box(new Vector3(-4, 0, 0), Vector3.One, name: "Car");
        body.AffectedByGravity = false;
        body.Velocity = new Vector3(10, 0, 0);
        var events = car.Add<EventRecorder>();
        // Carries the car from -4 to 6, clear of the trigger on the far side. The way back then
        // counts as a second entry.
        rig.Seconds(1f);
        body.Velocity = new Vector3(-10, 0, 0);
        rig.Seconds(1f);
        Assert.Equal(2, events.Entries.Count);

        body.Velocity = Vector3.Zero;
        // Placed inside without moving there, which counts as the third entry.
        car.Transform.Position = Vector3.Zero;
        rig.Steps(2);
        Assert.Equal(3, events.Entries.Count);
        // The car stays inside throughout. The steps while the trigger is off let the overlap end,
        // so enabling it again begins a fourth entry.
        trigger.Enabled = false;
        rig.Steps(2);
        trigger.Enabled = true;
        rig.Steps(2);

        Assert.Equal(4, events.Entries.Count);
    }

    [Fact]
    public void EntryGoesToTheBodyObject_NotTheChildCarryingTheCollider()
    {
        using var rig = new PhysicsRig();
        Pickup(rig, new Vector3(3, 0, 0));
        var car = rig.Scene.CreateObject("Car");
        var body = car.Add<RigidBody>();
        body.AffectedByGravity = false;
        body.Velocity = new Vector3(10, 0, 0);
        var hull = rig.Scene.CreateObject("Hull", car.Transform);
        // The only collider is on the child, while the body is on the car, so the two recorders
        // show which object is told.
        hull.Add<BoxCollider>();
        var carEvents = car.Add<EventRecorder>();
        var hullEvents = hull.Add<EventRecorder>();

        rig.Seconds(0.5f);

        Assert.Single(carEvents.Entries);
        Assert.Empty(hullEvents.Entries);
    }
}
