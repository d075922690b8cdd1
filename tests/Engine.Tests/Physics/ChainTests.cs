/*
 * Checks the chain that ties a car to its ball: how far it stretches, what it collides with, and
 * what happens when it is switched off, copied or given an end without a body. All but the last
 * test build car, chain and ball with CarRig.Build inside a PhysicsRig, advance it in fixed steps
 * and read positions back. In the drag test a Driver rewrites the car's velocity every step, so
 * the ball can follow only through the chain.
 */
using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;
using Xunit.Abstractions;

namespace ChainDerby.Engine.Tests.Physics;

public sealed class ChainTests(ITestOutputHelper output)
{
    /// <summary>Steers like the cars: writes the heading and sets the velocity every physics step.</summary>
    private sealed class Driver : Behaviour
    {
        public float Heading { get; set; }
        /// <summary>
        /// Maps the seconds driven so far to a speed along the heading and a turn rate in radians
        /// per second; the default stands still.
        /// </summary>
        public Func<float, (float Speed, float TurnRate)> Script { get; set; } = _ => (0f, 0f);
        public float Elapsed { get; private set; }

        protected internal override void OnPhysicsStep()
        {
            var (speed, turnRate) = Script(Elapsed);
            Elapsed += Time.FrameTime;
            Heading += turnRate * Time.FrameTime;
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Heading);
            var body = Get<RigidBody>()!;
            // Forward is read from the rotation written just above, so the order matters. The
            // vertical speed is kept, so gravity still acts on the car while its horizontal
            // velocity is overwritten.
            body.Velocity = Transform.Forward * speed + new Vector3(0, body.Velocity.Y, 0);
        }
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.004f)]
    public void ChainDragsTheBall_ThroughHardTurnsAndAReversal_WithoutStretching(float step)
    {
        using var rig = new PhysicsRig(step);
        rig.Floor();
        var car = CarRig.Build(rig.Scene, Vector3.Zero);
        var driver = car.Car.SceneObject.Add<Driver>();
        // Speed flips from 25 to -25 at 1 s and back at 1.5 s, a change of 50 within one step,
        // which jerks the chain harder than turning does.
        driver.Script = t => t switch
        {
            < 1f => (25f, 2.5f),
            < 1.5f => (-25f, 0f),
            _ => (25f, -2.5f),
        };
        // These 15 steps at 0.02, or 75 at 0.004, are not measured. Elapsed counts them, so the
        // loop below covers the remaining 1.7 s.
        rig.Seconds(0.3f);
        var start = car.Ball.Transform.Position;
        float stretch = 0f, reach = 0f;
        while (driver.Elapsed < 2f)
        {
            rig.Steps(1);
            stretch = MathF.Max(stretch, car.Chain.Stretch);
            var anchor = car.Car.Transform.PointToWorld(car.Chain.FromAnchor);
            // Negative while the ball is nearer than the chain's length; the running maximum
            // begins at 0, so only an excess raises it.
            reach = MathF.Max(reach, Vector3.Distance(anchor, car.Ball.Transform.Position) - car.Chain.Length);
        }
        output.WriteLine($"step {step}: largest rope stretch {stretch:F4}, largest car-to-ball excess {reach:F4}");

        Assert.InRange(stretch, 0f, 0.2f);
        Assert.InRange(reach, -10f, 0.2f);
        Assert.True(Vector3.Distance(start, car.Ball.Transform.Position) > 10f, "the ball must be dragged along");
        Assert.NotSame(car.Car.Transform, car.Ball.Transform.Parent);
        Assert.Same(car.Rig.Transform, car.Ball.Transform.Parent);
    }

    [Fact]
    public void Chain_BuildsLinksAsItsChildren_InOneNoCollideGroupWithCarTyresAndBall()
    {
        using var rig = new PhysicsRig();
        var car = CarRig.Build(rig.Scene, Vector3.Zero);

        var links = car.Chain.Transform.Children.Select(c => c.SceneObject.Get<RigidBody>()!).ToList();
        Assert.Equal(4, links.Count);
        var tyre = car.Car.SceneObject.Transform.Find("Tyres")!.Child(0).SceneObject.Get<RigidBody>()!;
        int group = car.Car.NoCollideGroup;
        // Rules out that the bodies below agree merely because all of them hold 0.
        Assert.NotEqual(0, group);
        Assert.All(links.Append(car.Ball).Append(tyre), b => Assert.Equal(group, b.NoCollideGroup));

        var events = car.Ball.SceneObject.Add<EventRecorder>();
        // Puts the ball inside the car, an overlap that would be reported as a hit if their shared
        // group did not exclude the pair.
        car.Ball.Transform.Position = car.Car.Transform.Position;
        rig.Steps(3);
        Assert.DoesNotContain(events.Hits, h => h.SceneObject == car.Car.SceneObject);
    }

    [Fact]
    public void DeactivatedChain_LetsGo_AndHoldsAgainWhenActivated()
    {
        using var rig = new PhysicsRig();
        var car = CarRig.Build(rig.Scene, Vector3.Zero);
        car.Car.AffectedByGravity = car.Ball.AffectedByGravity = false;

        car.Chain.SceneObject.Active = false;
        car.Ball.Velocity = new Vector3(0, 0, -20);
        rig.Seconds(1f);
        Assert.True(Vector3.Distance(car.Car.Transform.Position, car.Ball.Transform.Position) > 20f);

        car.Ball.Velocity = Vector3.Zero;
        // The ball is stopped and brought back near the car before the chain is activated. If it
        // then flew free for 1 s at 20, it would end 28 behind the car.
        car.Ball.Transform.Position = car.Car.Transform.Position + new Vector3(0, 0, -8);
        car.Chain.SceneObject.Active = true;
        car.Ball.Velocity = new Vector3(0, 0, -20);
        rig.Seconds(1f);

        Assert.Equal(4, car.Chain.Transform.ChildCount);
        Assert.True(Vector3.Distance(car.Car.Transform.PointToWorld(car.Chain.FromAnchor), car.Ball.Transform.Position) < 7.2f);
    }

    [Fact]
    public void CopiedRig_GetsItsOwnChain()
    {
        using var rig = new PhysicsRig();
        var original = CarRig.Build(rig.Scene, Vector3.Zero);

        var copy = rig.Scene.Spawn(original.Rig, new Vector3(30, 0, 0), Quaternion.Identity);

        var chain = copy.FindInTree<Chain>()!;
        Assert.Equal(4, chain.Transform.ChildCount);
        var copyCar = copy.Transform.Find("Car")!.SceneObject.Get<RigidBody>()!;
        Assert.NotEqual(original.Car.NoCollideGroup, copyCar.NoCollideGroup);
        copyCar.AffectedByGravity = false;
        // Taken through the copied chain's own To. Thrown at 30 for 1 s, a loose ball would end
        // far beyond the 7.2 checked below.
        var ball = chain.To!.SceneObject.Get<RigidBody>()!;
        ball.AffectedByGravity = false;
        ball.Velocity = new Vector3(0, 0, -30);
        rig.Seconds(1f);
        Assert.True(Vector3.Distance(chain.From!.PointToWorld(chain.FromAnchor), chain.To.Position) < 7.2f);
    }

    [Fact]
    public void ChainWithoutABodyAtAnEnd_IsReported()
    {
        using var rig = new PhysicsRig();
        var car = rig.Scene.CreateObject("Car");
        var chain = rig.Scene.CreateObject("Chain").Add<Chain>();

        // From is set while the chain is off, so activation meets an end that has no body. The
        // report is expected without a single step being run.
        chain.SceneObject.Active = false;
        chain.From = car.Transform;
        chain.SceneObject.Active = true;

        Assert.Contains("From 'Car' has no rigid body", rig.Errors.ToString());
    }
}
