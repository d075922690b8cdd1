/*
 * Builds a walled arena in code and times one fixed physics step of it, with driven cars towing
 * balls. Setup places the bodies through the Static and Car helpers, keeps the cars' rigid bodies
 * and steps the world 500 times. OneStep steers those bodies, steps the world and dispatches its
 * events, so the simulation runs on from one call to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;

namespace ChainDerby.Bench;

/// <summary>
/// One fixed physics step of an arena: floor, four walls, eight cars each dragging a ball on a
/// chain, ten trigger pickups. The cars steer as the game's do: heading and velocity written
/// every step.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsStepBench
{
    private const float Step = 0.02f;
    private readonly List<RigidBody> _cars = [];
    private Runtime _runtime = null!;
    private PhysicsWorld _physics = null!;
    /// <summary>
    /// Runs on through warm-up and measurement, so the headings don't jump between calls.
    /// </summary>
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime();
        var scene = _runtime.Scene;
        Static(scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(300, 1, 300), trigger: false);
        for (int i = 0; i < 4; i++)
        {
            var angle = i * MathF.PI / 2f;
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
            // Quarter turns carry (0, 5, 150) to z = 150, x = 150, z = -150 and x = -150; the box
            // itself is turned below, so its 300-long side follows the edge.
            var wall = Static(scene, "Wall", Vector3.Transform(new Vector3(0, 5, 150), rotation), new Vector3(300, 10, 2), trigger: false);
            wall.Transform.Rotation = rotation;
        }
        for (int i = 0; i < 10; i++)
        {
            Static(scene, "Pickup", new Vector3(-90 + 20 * i, 1.5f, 40 * MathF.Sin(i)), new Vector3(2, 2, 2), trigger: true);
        }
        for (int i = 0; i < 8; i++)
        {
            _cars.Add(Car(scene, new Vector3(-70 + 20 * i, 0, -60 + 15 * (i % 3))));
        }
        _physics = scene.Physics;
        // Warm up: the first seconds of a process pay for JIT compilation.
        for (int i = 0; i < 500; i++)
        {
            OneStep();
        }
    }

    [Benchmark]
    public void OneStep()
    {
        _step++;
        for (int i = 0; i < _cars.Count; i++)
        {
            var car = _cars[i];
            // Swings 0.8 rad either side of i radians; a full swing takes 2π / (0.02 × 0.7) ≈ 449
            // steps, and each car runs 40 steps ahead of the one before.
            float heading = 0.8f * MathF.Sin((_step + 40 * i) * Step * 0.7f) + i;
            car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
            // Only the horizontal velocity is overwritten (25 × 0.02 = 0.5 units a step); keeping
            // Y leaves falling and floor contact to the physics.
            car.Velocity = car.Transform.Forward * 25f + new Vector3(0, car.Velocity.Y, 0);
        }
        _physics.Step(Step);
        _physics.DispatchEvents();
    }

    [GlobalCleanup]
    public void Cleanup() => _physics.Dispose();

    private static SceneObject Static(Scene scene, string name, Vector3 position, Vector3 size, bool trigger)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        var collider = obj.Add<BoxCollider>();
        collider.Size = size;
        collider.IsTrigger = trigger;
        return obj;
    }

    private static RigidBody Car(Scene scene, Vector3 position)
    {
        var rig = scene.CreateObject("Rig");
        rig.Transform.Position = position;
        var car = scene.CreateObject("Car", rig.Transform);
        car.Transform.LocalPosition = new Vector3(0, 1, 0);
        var body = car.Add<RigidBody>();
        body.Mass = 1000f;
        body.Locks = AxisLocks.RotationX | AxisLocks.RotationZ;
        scene.CreateObject("Body", car.Transform).Add<BoxCollider>().Size = new Vector3(4, 2, 8);
        var chainObject = scene.CreateObject("Chain", rig.Transform);
        // Inactive until both ends, the anchor and the length are set, so the chain isn't
        // activated half configured.
        chainObject.Active = false;
        var ball = scene.CreateObject("Ball", rig.Transform);
        // The ball's centre starts √(6² + 0.5²) ≈ 6.02 from the chain's anchor on the car, inside
        // the length of 7.
        ball.Transform.LocalPosition = new Vector3(0, 1.5f, -10);
        ball.Transform.LocalScale = new Vector3(3f);
        ball.Add<RigidBody>().Mass = 100f;
        ball.Add<SphereCollider>();
        var chain = chainObject.Add<Chain>();
        chain.From = car.Transform;
        chain.FromAnchor = new Vector3(0, 0, -4);
        chain.To = ball.Transform;
        chain.Length = 7f;
        chainObject.Active = true;
        return body;
    }
}
