/*
 * Checks rigid bodies and their colliders against the physics world: forces, drag, axis locks,
 * kinematic motion, transform writes, interpolation, activation and failure. Each test builds its
 * own PhysicsRig, places boxes or balls, advances it by steps or seconds and then reads velocities
 * and poses. Expected numbers come from a step of 0.02 seconds unless a test passes another. The
 * rig is disposable, so tests hold it in a using declaration.
 */
using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Physics;

namespace ChainDerby.Engine.Tests.Physics;

public sealed class BodyTests
{
    /// <summary>Pushes from inside the physics-step hook, as behaviours do.</summary>
    private sealed class Pusher : Behaviour
    {
        public Action<RigidBody>? Once { get; set; }

        protected internal override void OnPhysicsStep()
        {
            Once?.Invoke(Get<RigidBody>()!);
            // Cleared after the call, so the push happens in one step only, however many follow.
            Once = null;
        }
    }

    /// <summary>
    /// With gravity and angular drag off, only what the test applies changes the velocity. One step
    /// is run before the pusher is added, so the body has been simulated once and the pusher has
    /// not been called yet.
    /// </summary>
    private static (PhysicsRig Rig, RigidBody Body, Pusher Pusher) FloatingBody(float mass)
    {
        var rig = new PhysicsRig();
        var (obj, body) = rig.Box(new Vector3(0, 10, 0), Vector3.One, mass);
        body.AffectedByGravity = false;
        body.AngularDrag = 0f;
        rig.Steps(1);
        return (rig, body, obj.Add<Pusher>());
    }

    /// <summary>
    /// The push is 8 on a mass of 4. Force gives 8 / 4 × 0.02 = 0.04 and acceleration 8 × 0.02 =
    /// 0.16, both only once a step has run. Impulse gives 8 / 4 = 2 and speed change 8, both at
    /// once.
    /// </summary>
    [Theory]
    [InlineData(ForceKind.Force, 0f, 0.04f)]
    [InlineData(ForceKind.Acceleration, 0f, 0.16f)]
    [InlineData(ForceKind.Impulse, 2f, 2f)]
    [InlineData(ForceKind.SpeedChange, 8f, 8f)]
    public void ForceKinds_ChangeVelocityAtOnceOrOverTheNextStep(ForceKind kind, float atOnce, float afterStep)
    {
        var (rig, body, _) = FloatingBody(mass: 4f);
        using var _rig = rig;

        body.AddForce(new Vector3(8, 0, 0), kind);
        Assert.Equal(atOnce, body.Velocity.X, 5);
        rig.Steps(1);
        Assert.Equal(afterStep, body.Velocity.X, 5);
        // A second step must add nothing, since a force lasts for one step and is then used up.
        rig.Steps(1);
        Assert.Equal(afterStep, body.Velocity.X, 5);
    }

    [Fact]
    public void ForceThenVelocityZeroInOneHook_StillMovesOffInTheNextStep()
    {
        var (rig, body, pusher) = FloatingBody(mass: 2f);
        using var _rig = rig;
        pusher.Once = b =>
        {
            // The force waits for the step while the velocity write acts at once, so zeroing the
            // velocity afterwards must not cancel the push: 100 × 0.02 / 2 = 1 is still gained.
            b.AddForce(new Vector3(0, 0, 100));
            b.Velocity = Vector3.Zero;
        };

        rig.Steps(2);

        Assert.Equal(100f * 0.02f / 2f, body.Velocity.Z, 5);
    }

    [Fact]
    public void RelativeForce_ActsInTheBodysOwnAxes()
    {
        var (rig, body, _) = FloatingBody(mass: 1f);
        using var _rig = rig;
        // A quarter turn about y carries the body's own z axis onto world x, so the push must show
        // up in X and leave Z at zero.
        body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        body.AddLocalForce(new Vector3(0, 0, 3), ForceKind.SpeedChange);

        Assert.Equal(3f, body.Velocity.X, 5);
        Assert.Equal(0f, body.Velocity.Z, 5);
    }

    /// <summary>
    /// Ten seconds take 500 steps of 0.02 or 2500 of 0.004. Both must end near 10 × e^-0.2 = 8.19,
    /// so drag has to be scaled by the step's length.
    /// </summary>
    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.004f)]
    public void DragPerSecond_DecaysVelocityTheSameAtAnyStep(float step)
    {
        using var rig = new PhysicsRig(step);
        var (_, body) = rig.Box(Vector3.Zero, Vector3.One);
        body.AffectedByGravity = false;
        body.Drag = 0.02f;
        body.Velocity = new Vector3(10, 0, 0);

        rig.Seconds(10f);

        Assert.Equal(10f * MathF.Exp(-0.2f), body.Velocity.X, 2);
    }

    [Theory]
    [InlineData(AxisLocks.RotationX | AxisLocks.RotationZ, false)]
    [InlineData(AxisLocks.None, true)]
    public void RotationLocks_KeepACarLevelUnderAnOffCentreHit(AxisLocks constraints, bool tips)
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        var (car, body) = rig.Box(new Vector3(0, 1, 0), new Vector3(4, 2, 8), mass: 5f, name: "Car");
        body.Locks = constraints;
        rig.Seconds(0.5f);
        // The ball's centre is at 1.9 and the car's at 1, so the hit lands near the top edge and
        // turns the car as well as pushing it.
        var (_, ball) = rig.Ball(new Vector3(-6, 1.9f, 0), scale: 1.5f, mass: 50f);
        ball.AffectedByGravity = false;
        ball.Velocity = new Vector3(40, 0, 0);

        float tilt = 0f;
        for (int i = 0; i < 75; i++)
        {
            rig.Steps(1);
            // The largest tilt is kept, because a car that tips may have fallen level again by the
            // last step.
            tilt = MathF.Max(tilt, ChainDerby.Engine.Maths.Vectors.Angle(car.Transform.Up, Vector3.UnitY));
        }

        // Without this a ball that missed would leave the car level, and the locked case would
        // pass for nothing.
        Assert.True(car.Transform.Position.X > 1f, "the ball must hit the car");
        Assert.Equal(tips, tilt > 5f);
        if (!tips)
        {
            Assert.True(tilt < 0.01f, $"tilt {tilt}");
        }
    }

    [Fact]
    public void KinematicBody_FollowsItsTransform_AndPushesDynamicBodies()
    {
        using var rig = new PhysicsRig();
        var pusherObject = rig.Scene.CreateObject("Pusher");
        var pusher = pusherObject.Add<RigidBody>();
        pusher.IsKinematic = true;
        pusherObject.Add<BoxCollider>().Size = new Vector3(1, 2, 2);
        var (box, body) = rig.Box(new Vector3(1.5f, 0, 0), Vector3.One);
        body.AffectedByGravity = false;

        // The pusher is moved 0.1 a step, ending at 2.5 with its front face at 3. The box starts
        // at 1.5, so it can only get past 3 by being pushed ahead.
        for (int i = 1; i <= 25; i++)
        {
            pusherObject.Transform.Position = new Vector3(0.1f * i, 0, 0);
            rig.Steps(1);
        }

        // The kinematic body must stay where its transform was put, not be shoved back by the box.
        Assert.Equal(2.5f, pusherObject.Transform.Position.X, 4);
        Assert.True(box.Transform.Position.X > 3f, $"box at {box.Transform.Position}");
    }

    [Fact]
    public void BodyUnderAMovingParent_IsNotMovedByIt_ButByItsOwnTransformWrite()
    {
        using var rig = new PhysicsRig();
        var parent = rig.Scene.CreateObject("Rig");
        var (child, body) = rig.Box(Vector3.Zero, Vector3.One);
        child.Transform.AttachTo(parent.Transform);
        body.AffectedByGravity = false;
        rig.Steps(1);

        // Only the parent moves here. The body keeps its own world pose, so the step puts the
        // child back at the origin instead of letting it ride along to x = 5.
        parent.Transform.Position = new Vector3(5, 0, 0);
        rig.Steps(1);
        Assert.Equal(Vector3.Zero, child.Transform.Position);

        // A write to the body's own transform does move it. The velocity then adds 1 × 0.02 on x
        // in the same step, which shows that the body is simulated on from the new place.
        child.Transform.Position = new Vector3(0, 0, 7);
        body.Velocity = new Vector3(1, 0, 0);
        rig.Steps(1);
        Assert.Equal(7f, child.Transform.Position.Z, 4);
        Assert.Equal(0.02f, child.Transform.Position.X, 4);
    }

    [Fact]
    public void NestedCollider_KeepsItsPoseOnATurningBody_ToTheLastBit()
    {
        using var rig = new PhysicsRig();
        var (car, body) = rig.Box(new Vector3(0, 5, 0), Vector3.One, name: "Car");
        // Scales and turns are stacked on three levels, so the shape's pose on the body is the
        // result of real arithmetic and any recomputing could show as a rounding difference.
        car.Transform.LocalScale = new Vector3(2f);
        body.AffectedByGravity = false;
        body.AngularDrag = 0f;
        var mount = rig.Scene.CreateObject("Mount", car.Transform);
        mount.Transform.LocalPosition = new Vector3(1, 0, 0);
        mount.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        mount.Transform.LocalScale = new Vector3(1, 3, 1);
        var part = rig.Scene.CreateObject("Part", mount.Transform);
        part.Transform.LocalPosition = new Vector3(0, 1, 0.5f);
        part.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        var collider = part.Add<BoxCollider>();
        rig.Steps(1);
        // The pose is taken after the first step has placed the shape. It is held relative to the
        // body, so it must stay the same while the body spins.
        var placed = (collider.ShapePosition, collider.ShapeRotation);

        body.AngularVelocity = new Vector3(0.3f, 2f, -0.7f);
        var views = new List<ColliderView>();
        for (int i = 0; i < 20; i++)
        {
            rig.Steps(1);
            // Poses recomputed from world transforms wobble in the last bits, and each write drops the shape's contacts.
            Assert.Equal(placed, (collider.ShapePosition, collider.ShapeRotation));
            views.Clear();
            rig.Scene.Physics.GetColliders(views);
            var view = views.Single(v => v.Collider == collider);
            // An unchanged relative pose is not enough: the shape's place in the world must also
            // follow the drawn object, here within a small tolerance.
            Assert.True(Vector3.Distance(part.Transform.Position, view.Position) < 1e-4f, $"step {i}: shape at {view.Position}, object at {part.Transform.Position}");
            Assert.True(Rotation.NearlyEqual(part.Transform.Rotation, view.Rotation), $"step {i}: shape turned {view.Rotation}, object {part.Transform.Rotation}");
        }
    }

    [Fact]
    public void InterpolatedPose_LiesBetweenTheLastTwoPhysicsPoses()
    {
        using var rig = new PhysicsRig();
        var (_, body) = rig.Box(Vector3.Zero, Vector3.One);
        body.AffectedByGravity = false;
        body.Velocity = new Vector3(10, 0, 0);
        // At 10 units a second the body moves 0.2 a step, so the last two poses are 0.4 and 0.6. A
        // fraction of 0.5 gives 0.5 and a fraction of 1 gives the newest pose.
        rig.Steps(3);

        var (half, _) = body.GetInterpolatedPose(0.5f);
        var (end, _) = body.GetInterpolatedPose(1f);

        Assert.Equal(0.5f, half.X, 4);
        Assert.Equal(0.6f, end.X, 4);
    }

    [Fact]
    public void DeactivatedAndDestroyedBodies_LeaveTheWorld_AndAnImpulseRightAfterActivationActs()
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        var (ball, body) = rig.Ball(new Vector3(0, 0.5f, 0));
        rig.Steps(5);

        ball.Active = false;
        Assert.Null(ball.Get<SphereCollider>()!.Body);
        // Dropped straight above the inactive ball. It must come to rest on the floor at about
        // 0.5, where a ball still in the world would have held it higher.
        var (other, _) = rig.Ball(new Vector3(0, 3f, 0), name: "Other");
        rig.Seconds(1f);
        Assert.True(other.Transform.Position.Y < 0.6f, "the inactive ball must not hold the other up");

        other.Active = false;
        ball.Active = true;
        // Pushed before any step has run since activation, so the body must take the push right
        // away. 10 × 0.02 lifts it about 0.2 from its rest at 0.5, less a little for gravity,
        // which clears 0.6.
        body.AddForce(new Vector3(0, 10, 0), ForceKind.SpeedChange);
        rig.Steps(1);
        Assert.True(ball.Transform.Position.Y > 0.6f);

        rig.Scene.Destroy(ball);
        Assert.Null(ball.Get<SphereCollider>()!.Body);
        var views = new List<ColliderView>();
        rig.Scene.Physics.GetColliders(views);
        // The other ball is inactive and this one destroyed, so only the floor's collider is left.
        Assert.Single(views);
    }

    [Fact]
    public void DisabledCollider_TakesPartInNothing_UntilEnabled()
    {
        using var rig = new PhysicsRig();
        var floor = rig.Floor().Get<BoxCollider>()!;
        floor.Enabled = false;
        var (ball, _) = rig.Ball(new Vector3(0, 1f, 0));
        rig.Seconds(0.5f);
        // A ball of radius 0.5 would rest at 0.5, so being lower means it fell through the
        // disabled floor.
        Assert.True(ball.Transform.Position.Y < 0.5f);

        // Lifted clear before the floor returns, so it lands from above instead of starting inside
        // the collider.
        ball.Transform.Position = new Vector3(0, 2f, 0);
        floor.Enabled = true;
        rig.Seconds(1.5f);

        // The range leaves room for a slight sink into the floor or a gap above it.
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.52f);
    }

    /// <summary>
    /// Each name picks one way of making the body's state NaN or infinite in the switch below;
    /// "scale" is the default branch.
    /// </summary>
    public static TheoryData<string> NonFiniteStates => ["velocity", "spin", "position", "scale"];

    [Theory]
    [MemberData(nameof(NonFiniteStates))]
    public void BodyTurningNonFinite_IsReportedOnce_AndTakenOutOfPlay_WhileTheWorldGoesOn(string what)
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        var holder = rig.Scene.CreateObject("Holder");
        var (broken, brokenBody) = rig.Ball(new Vector3(0, 5, 0), name: "Broken");
        // Put under a holder so that the message can be checked for the object's full path, not
        // just its name.
        broken.Transform.AttachTo(holder.Transform, true);
        var (_, other) = rig.Ball(new Vector3(10, 5, 0), name: "Other");
        rig.Steps(2);

        switch (what)
        {
            case "velocity": brokenBody.Velocity = new Vector3(float.NaN, 0, 0); break;
            case "spin": brokenBody.AngularVelocity = new Vector3(0, float.PositiveInfinity, 0); break;
            case "position": broken.Transform.Position = new Vector3(0, float.NegativeInfinity, 0); break;
            default: broken.Transform.LocalScale = new Vector3(float.NaN); break;
        }
        // Twenty steps follow the bad value, yet there must be one error line: the object is
        // deactivated when it is found and not reported again.
        rig.Steps(20);

        Assert.False(broken.Active);
        string error = Assert.Single(rig.Errors.Lines());
        Assert.Contains("body 'Holder/Broken'", error);
        // The second ball must still be falling with a finite speed, so the bad body has neither
        // stopped the simulation nor spread its values.
        Assert.True(float.IsFinite(other.Velocity.Y) && other.Velocity.Y < 0f);
    }
}
