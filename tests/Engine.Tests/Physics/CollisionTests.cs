/*
 * Checks what happens when solid shapes meet: which hooks run, what the collision record says, and
 * where the bodies come to rest. Each test builds a small world through PhysicsRig, adds an
 * EventRecorder to the objects it watches, sets velocities directly and steps the scene. Gravity
 * is often switched off, so the distances follow from speed times time. Recorders must be added
 * before the contact begins, since a lasting contact is reported only at its start.
 */
using System.Numerics;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Physics;

namespace ChainDerby.Engine.Tests.Physics;

public sealed class CollisionTests
{
    [Fact]
    public void DroppedBall_ReportsOneBegin_WithNormalUpIntoBall_AndTheImpactSpeed()
    {
        using var rig = new PhysicsRig();
        var floor = rig.Floor();
        var floorEvents = floor.Add<EventRecorder>();
        var (ball, _) = rig.Ball(new Vector3(0, 5.5f, 0));
        var ballEvents = ball.Add<EventRecorder>();

        rig.Seconds(3f);

        // One hit in 3 s means that neither settling nor resting on the floor counts as a new
        // begin.
        var hit = Assert.Single(ballEvents.Hits);
        Assert.Same(floor, hit.SceneObject);
        Assert.Same(floor.Get<BoxCollider>(), hit.Collider);
        Assert.NotEmpty(hit.Contacts);
        foreach (var c in hit.Contacts)
        {
            // The normal points towards the object that receives the event, so the ball sees up
            // and the floor, further below, sees down.
            Assert.True(Vector3.Dot(c.Normal, Vector3.UnitY) > 0.99f, $"normal {c.Normal}");
            Assert.InRange(c.Point.Y, -0.1f, 0.1f);
        }
        // Fall of 5: sqrt(2 g h) = 9.9; the floor is still, so the relative velocity is the ball's, reversed.
        Assert.InRange(hit.RelativeVelocity.Y, 9.3f, 10.3f);
        var floorHit = Assert.Single(floorEvents.Hits);
        Assert.Same(ball, floorHit.SceneObject);
        Assert.True(Vector3.Dot(floorHit.Contacts[0].Normal, -Vector3.UnitY) > 0.99f);
        Assert.Equal(-hit.RelativeVelocity, floorHit.RelativeVelocity);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.52f);
    }

    [Fact]
    public void BoxDrivenIntoWall_GetsNormalPointingAwayFromWall()
    {
        using var rig = new PhysicsRig();
        // The wall's near face is at 5 - 0.5 = 4.5, so the unit box touches it with its centre at
        // 4.0, after 0.5 s at speed 8.
        rig.Wall(new Vector3(5, 0, 0), new Vector3(1, 4, 4));
        var (box, body) = rig.Box(Vector3.Zero, Vector3.One);
        body.AffectedByGravity = false;
        body.Velocity = new Vector3(8, 0, 0);
        var events = box.Add<EventRecorder>();

        rig.Seconds(1f);

        var hit = Assert.Single(events.Hits);
        Assert.Equal("Wall", hit.SceneObject.Name);
        Assert.True(Vector3.Dot(hit.Contacts[0].Normal, -Vector3.UnitX) > 0.99f, $"normal {hit.Contacts[0].Normal}");
        // The other side's velocity minus the receiver's own, taken before the impact: 0 - 8 = -8.
        Assert.InRange(hit.RelativeVelocity.X, -8.01f, -7.99f);
        Assert.True(box.Transform.Position.X < 4.02f, $"box at {box.Transform.Position}");
    }

    [Fact]
    public void CompoundCarHitOnChildCollider_NamesTheChildAndTheCar()
    {
        using var rig = new PhysicsRig();
        var car = rig.Scene.CreateObject("Car");
        var carBody = car.Add<RigidBody>();
        carBody.AffectedByGravity = false;
        carBody.Mass = 100f;
        var bumper = rig.Scene.CreateObject("Bumper", car.Transform);
        bumper.Transform.LocalPosition = new Vector3(0, 0, 3);
        // The bumper has no body of its own, so its collider becomes part of the car's body.
        var bumperCollider = bumper.Add<BoxCollider>();
        bumperCollider.Size = new Vector3(4, 1, 1);
        var carEvents = car.Add<EventRecorder>();
        var bumperEvents = bumper.Add<EventRecorder>();
        // The bumper's front face is at 3 + 0.5 = 3.5 and the ball's radius is 0.5, so the ball
        // has 4 units to cover and arrives after 0.2 s.
        var (ball, ballBody) = rig.Ball(new Vector3(0, 0, 8));
        ballBody.AffectedByGravity = false;
        ballBody.Velocity = new Vector3(0, 0, -20);
        var ballEvents = ball.Add<EventRecorder>();

        rig.Seconds(0.5f);

        var ballHit = Assert.Single(ballEvents.Hits);
        Assert.Same(bumperCollider, ballHit.Collider);
        // Collider names the exact shape that was struck, while SceneObject names the object
        // holding the body.
        Assert.Same(car, ballHit.SceneObject);
        var carHit = Assert.Single(carEvents.Hits);
        Assert.Same(ball.Get<SphereCollider>(), carHit.Collider);
        Assert.Same(ball, carHit.SceneObject);
        Assert.InRange(carHit.Contacts[0].Point.Z, 3.4f, 3.6f);
        // Hooks run on the body's object, not on the child that carries the collider.
        Assert.Empty(bumperEvents.Hits);
        Assert.Same(carBody, bumperCollider.Body);
    }

    [Fact]
    public void ChildColliderRotatedBetweenSteps_CollidesAtItsNewPose()
    {
        using var rig = new PhysicsRig();
        rig.Wall(new Vector3(0, 0, 1.5f), new Vector3(0.5f, 0.5f, 0.5f), "Post");
        var paddle = rig.Scene.CreateObject("Paddle");
        var body = paddle.Add<RigidBody>();
        body.AffectedByGravity = false;
        body.IsKinematic = true;
        var blade = rig.Scene.CreateObject("Blade", paddle.Transform);
        // The blade is 4 long on X but only 0.2 deep on Z, so unturned it ends at z = 0.1, well
        // short of the probe placed at 1.5.
        blade.Add<BoxCollider>().Size = new Vector3(4f, 0.2f, 0.2f);
        var (probe, probeBody) = rig.Ball(new Vector3(0, 0, 1.5f), name: "Probe");
        probeBody.AffectedByGravity = false;
        probe.Get<SphereCollider>()!.Radius = 0.3f;
        var events = probe.Add<EventRecorder>();

        rig.Steps(5);
        // Filtered by object because the probe starts within the post and may touch that as well.
        Assert.DoesNotContain(events.Hits, h => h.SceneObject == paddle);

        // A quarter turn about Y lays the long side along Z, so the blade now reaches z = 2 and
        // sweeps over the probe. Only the child's transform changes; the body itself stays put.
        blade.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        rig.Steps(2);

        Assert.Contains(events.Hits, h => h.SceneObject == paddle);
    }

    [Fact]
    public void SphereScaledFromFiveToFifteen_RestsAtRadiusSevenAndAHalf()
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        var (ball, body) = rig.Ball(new Vector3(0, 2.5f, 0), scale: 5f, mass: 10f);
        rig.Seconds(1f);
        Assert.InRange(ball.Transform.Position.Y, 2.4f, 2.55f);
        float mass = body.Mass;

        // Grown in place, the ball has its centre at 2.5 and a radius of 7.5, so it is 5 deep in
        // the floor. The next 2 s must push it out without a lasting error.
        ball.Transform.LocalScale = new Vector3(15f);
        rig.Seconds(2f);

        Assert.InRange(ball.Transform.Position.Y, 7.4f, 7.55f);
        // Mass is set on the body and does not follow the scale.
        Assert.Equal(mass, body.Mass);
    }

    [Fact]
    public void BodyScaledToZero_TakesPartInNothing_AndStaysFinite()
    {
        using var rig = new PhysicsRig();
        var floorEvents = rig.Floor().Add<EventRecorder>();
        var (ball, body) = rig.Ball(new Vector3(0, 1f, 0), scale: 0f);
        var events = ball.Add<EventRecorder>();

        rig.Seconds(1f);

        Assert.Empty(events.Hits);
        Assert.Empty(floorEvents.Hits);
        // With no size the ball falls through the floor: about 4.9 in 1 s, from 1 to roughly -3.9.
        Assert.True(ball.Transform.Position.Y < -1f);
        // A shape without volume could bring divisions by zero into the motion, which would show
        // up here as NaN or infinity.
        Assert.True(float.IsFinite(ball.Transform.Position.Y) && float.IsFinite(body.Velocity.Y) && float.IsFinite(body.AngularVelocity.X));
    }

    [Fact]
    public void BallAtFourHundredUnitsPerSecond_DoesNotPassAWallTwoThick()
    {
        using var rig = new PhysicsRig();
        rig.Wall(new Vector3(20, 0, 0), new Vector3(2, 10, 10));
        var (ball, body) = rig.Ball(Vector3.Zero);
        body.AffectedByGravity = false;
        // At 0.02 s per step this is 8 units a step, four times the wall's thickness. Tested at
        // step ends only, the ball would go from 16 to 24 and miss the wall between 19 and 21.
        body.Velocity = new Vector3(400, 0, 0);
        var events = ball.Add<EventRecorder>();

        rig.Steps(20);

        Assert.True(ball.Transform.Position.X < 19.5f, $"ball at {ball.Transform.Position}");
        Assert.Single(events.Hits);
    }

    /// <summary>
    /// A rolling ball's spin makes the continuous sweep against a long wall give up (these figures
    /// are a chain-whipped ball's, one step before it sank 3.9 into an arena wall); the ball still
    /// stops at the face, still turning.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(16f)]
    public void FastBall_RollingAtALongWall_StopsAtItsFace(float spin)
    {
        using var rig = new PhysicsRig();
        rig.Wall(new Vector3(0, 20, 131.5f), new Vector3(266, 40, 3));
        var (ball, body) = rig.Ball(new Vector3(65.134056f, 3.9486775f, 125.17561f), scale: 8f, mass: 8f);
        body.AffectedByGravity = false;
        // One step at rest brings the ball into the simulation before the velocities are set.
        rig.Steps(1);
        // On Z this is 4.875 per step, while the gap is only 130 - (125.17561 + 4) = 0.82, so the
        // wall is reached within the first step.
        body.Velocity = new Vector3(26.07f, -2.54f, 243.75f);
        body.AngularVelocity = new Vector3(spin, 0f, 0f);

        float deepest = float.MinValue;
        for (int step = 0; step < 10; step++)
        {
            rig.Steps(1);
            // Depth of the ball's foremost point past the face at z = 130, with 4 as its radius:
            // negative before the wall, positive inside it.
            deepest = MathF.Max(deepest, ball.Transform.Position.Z + 4f - 130f);
        }

        // The lower bound proves that the ball got to the wall, the upper one that it never sank
        // in.
        Assert.InRange(deepest, -0.1f, 0.05f);
        Assert.True(spin == 0f || body.AngularVelocity.Length() > 1f, $"the ball lost its spin: {body.AngularVelocity}");
    }

    [Fact]
    public void BodyDrivenAtAWallByCode_WhileItsColliderTurnsOnIt_StopsAtTheWall()
    {
        // A shape placed anew is boxed without the motion of the step it is placed for.
        using var rig = new PhysicsRig();
        rig.Wall(new Vector3(10, 0, 0), new Vector3(3, 10, 40));
        var car = rig.Scene.CreateObject("Car");
        car.Transform.Position = new Vector3(6, 0, 0);
        var body = car.Add<RigidBody>();
        body.AffectedByGravity = false;
        // Keeps impacts from turning the body, so only the hull's own rotation changes the pose.
        body.Locks = AxisLocks.Rotation;
        var hull = rig.Scene.CreateObject("Hull", car.Transform);
        hull.Add<BoxCollider>().Size = new Vector3(2, 2, 4);
        rig.Steps(2);

        for (int step = 1; step <= 30; step++)
        {
            // Written again every step because the wall takes the speed away. It asks for 6 units
            // a step, enough to carry the body from 6 to 12, beyond the wall's far face at 11.5.
            body.Velocity = new Vector3(300, 0, 0);
            // The alternating sign gives the hull a different pose in every step, so its shape has
            // to be placed anew each time.
            hull.Transform.LocalRotation = Rotation.FromAngles(0, step % 2 == 0 ? 1f : -1f, 0);
            rig.Steps(1);
            // Unturned, the hull reaches 1 ahead of the body and touches at 7.5; the rest of the
            // margin is for the slight turn.
            Assert.True(car.Transform.Position.X < 7.6f, $"step {step}: the body is at {car.Transform.Position}, in or past the wall face at 8.5");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BodiesOfOneNoCollideGroup_PassThroughEachOther(bool sameGroup)
    {
        using var rig = new PhysicsRig();
        var (a, bodyA) = rig.Ball(new Vector3(-2, 0, 0), name: "A");
        var (b, bodyB) = rig.Ball(new Vector3(2, 0, 0), name: "B");
        bodyA.AffectedByGravity = bodyB.AffectedByGravity = false;
        bodyA.Velocity = new Vector3(5, 0, 0);
        bodyB.Velocity = new Vector3(-5, 0, 0);
        int group = rig.Scene.Physics.NewNoCollideGroup();
        bodyA.NoCollideGroup = group;
        // The second case gives both balls a group, but different ones, and such bodies must still
        // collide.
        bodyB.NoCollideGroup = sameGroup ? group : rig.Scene.Physics.NewNoCollideGroup();
        var events = a.Add<EventRecorder>();

        rig.Seconds(1f);

        Assert.Equal(sameGroup ? 0 : 1, events.Hits.Count);
        // Passing through swaps the order: after 1 s A is at 3 and B at -3. After a collision A
        // stays on the left.
        Assert.Equal(sameGroup, a.Transform.Position.X > b.Transform.Position.X);
    }

    [Fact]
    public void PairBeginsAgain_OnlyAfterSeparating()
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        var (ball, body) = rig.Ball(new Vector3(0, 0.5f, 0));
        var events = ball.Add<EventRecorder>();
        rig.Seconds(0.5f);
        Assert.Single(events.Hits);

        // Thrown up at 8, the ball is in the air for about 2 * 8 / 9.81 = 1.6 s, so it lands again
        // within the 2.5 s.
        body.Velocity = new Vector3(0, 8, 0);
        rig.Seconds(2.5f);

        Assert.Equal(2, events.Hits.Count);
    }

    /// <summary>
    /// A ball pressed on a box, lifted off for two steps (0.04 s) and pressed back: a lift of a
    /// hair is the same contact, one that draws it clearly apart is a new strike.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2)]
    [InlineData(0.01f, 1)]
    public void QuickRetouch_BeginsAgain_OnlyWhenThePairDrewClearlyApart(float lift, int begins)
    {
        using var rig = new PhysicsRig();
        var box = rig.Wall(new Vector3(0, 0, 0), new Vector3(4, 1, 4));
        var (ball, body) = rig.Ball(new Vector3(0, 1.1f, 0));
        body.AffectedByGravity = false;
        // The box's top is at 0.5, so the ball touches with its centre at 1.0. It covers that 0.1
        // in a single step.
        body.Velocity = new Vector3(0, -5, 0);
        var events = ball.Add<EventRecorder>();
        rig.Steps(5);
        Assert.Single(events.Hits);

        // Rises by the given lift over two steps of 0.02 s: 0.5 needs a speed of 12.5, 0.01 only
        // 0.25.
        body.Velocity = new Vector3(0, lift / 0.04f, 0);
        rig.Steps(2);
        body.Velocity = new Vector3(0, -30, 0);
        rig.Steps(3);

        // Without this, the case that expects one begin would also pass if the ball had never come
        // back.
        Assert.True(body.Transform.Position.Y < 1.1f, "the ball must touch the box again");
        Assert.Equal(begins, events.Hits.Count);
    }

    [Fact]
    public void EventsGoInCreationOrder_AndOneWhoseSideWasDestroyedByAnEarlierHookIsDropped()
    {
        using var rig = new PhysicsRig();
        var floor = rig.Floor();
        // Both balls start 0.1 above the floor, so they land in the same step and their events are
        // handed out together.
        var (first, _) = rig.Ball(new Vector3(0, 0.6f, 0), name: "First");
        var (second, _) = rig.Ball(new Vector3(3, 0.6f, 0), name: "Second");
        var order = new List<string>();
        // The recorders are added with the floor's last, yet its hook is expected first: the order
        // follows the objects, not their behaviours.
        var firstEvents = first.Add<EventRecorder>();
        var secondEvents = second.Add<EventRecorder>();
        var floorEvents = floor.Add<EventRecorder>();
        firstEvents.OnHit = _ => { order.Add("First"); rig.Scene.Destroy(second); };
        secondEvents.OnHit = _ => order.Add("Second");
        floorEvents.OnHit = c => order.Add($"Floor<-{c.SceneObject.Name}");

        rig.Steps(20);

        // The floor was made first; its event with the second ball still came before the destroy.
        Assert.Equal(["Floor<-First", "Floor<-Second", "First"], order);
    }

    [Fact]
    public void FaultyHook_IsReported_AndTheOthersStillRun()
    {
        using var rig = new PhysicsRig();
        var floor = rig.Floor();
        var (ball, _) = rig.Ball(new Vector3(0, 0.6f, 0));
        // The exception must end up in the rig's error output; if it escaped the frame, the
        // stepping below would throw and fail the test.
        ball.Add<EventRecorder>().OnHit = _ => throw new InvalidOperationException("boom");
        var floorEvents = floor.Add<EventRecorder>();

        rig.Steps(20);

        Assert.Single(floorEvents.Hits);
        Assert.Contains("boom", rig.Errors.ToString());
    }
}
