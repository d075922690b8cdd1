using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace ChainDerby.Engine.Physics;

/// <summary>The fixed step: scene poses and forces in, one Jitter2 step, dynamic poses back out.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>A contact normal this far from vertical or less is a side, not a floor or a roof.</summary>
    private const float SideNormalY = 0.7f;

    /// <summary>One fixed step of the given length.</summary>
    internal void Step(float dt)
    {
        if (_world is null || !(dt > 0f))
        {
            return;
        }
        TakeOutNonFiniteBodies();
        SyncBeforeStep(dt);
        _contacts.BeginStep(dt);
        _triggers!.BeginStep();
        _world.SubstepCount = Math.Max(1, (int)MathF.Ceiling(dt / MaxSubstep - 1e-3f));
        SetSpinAsideForSweeps(dt);
        _world.Step(dt, multiThread: false);
        _contacts.EndStep();
        SyncAfterStep();
    }

    /// <summary>Collision-begin and trigger-entry events of the last step, in dispatch order.</summary>
    internal void DispatchEvents()
    {
        if (_world is null)
        {
            return;
        }
        DispatchCollisions();
        DispatchTriggerEntries();
    }

    private void SyncBeforeStep(float dt)
    {
        foreach (var entry in _bodies)
        {
            var body = entry.Owner!;
            var t = body.Transform;
            var position = t.Position;
            var rotation = t.Rotation;
            if (body.IsKinematic)
            {
                // A kinematic body reaches its transform's pose by the end of the step, moving so it can push.
                entry.Body.Velocity = ((position - entry.Body.Position.ToNumerics()) / dt).ToJitter();
                entry.Body.AngularVelocity = SpinTo(entry.Body, rotation, dt).ToJitter();
            }
            else if (t.Version != body.SeenVersion)
            {
                MoveByCode(entry, position, rotation, dt);
            }
            body.SeenVersion = t.Version;
            FollowAnchorPoints(entry);
            ApplyPendingForces(entry, dt);
            UpdateDamping(entry, dt);
            entry.StepStartVelocity = entry.Body.Velocity.ToNumerics();
            bool reposed = false;
            foreach (var collider in entry.Colliders)
            {
                var shapeRotation = collider.ShapeRotation;
                if (NearestBody(collider.Transform) != body)
                {
                    _rebuild.Add(collider);
                }
                else if (PlaceOnBody(collider, t))
                {
                    entry.MassDirty = true;
                }
                reposed |= collider.ShapeRotation != shapeRotation;
            }
            if (entry.MassDirty)
            {
                UpdateMass(entry);
            }
            // A shape swung on its body (a car's body swinging with its steering) is a turn code made too.
            if ((reposed || entry.SteeringSpin != Vector3.Zero) && !body.IsKinematic && LeansOnAStaticSide(entry.Body))
            {
                HoldTurnAgainstContacts(entry);
            }
        }
        foreach (var entry in _statics)
        {
            var collider = entry.StaticCollider!;
            var t = collider.Transform;
            var scale = t.WorldScale;
            if (NearestBody(t) is not null || collider.NeedsRebuild(scale))
            {
                _rebuild.Add(collider);
                continue;
            }
            MoveTo(entry.Body, t.Position, t.Rotation);
            collider.Place(Quaternion.Identity, Vector3.Zero, scale);
        }
        foreach (var collider in _rebuild)
        {
            RebuildCollider(collider, keepContacts: true);
        }
        _rebuild.Clear();
        SweepBounds(dt);
    }

    /// <summary>
    /// Jitter2's continuous detection looks for what a body will hit in its shapes' world boxes,
    /// grown by its motion at the end of the last step. A velocity written since (a car driving on
    /// after a hit or along a wall) or a shape placed anew (which boxes it without any motion)
    /// leaves a box that misses the wall the body reaches in this step, and it drives into it.
    /// </summary>
    private void SweepBounds(float dt)
    {
        foreach (var entry in _bodies)
        {
            foreach (var collider in entry.Colliders)
            {
                foreach (var shape in collider.Shapes)
                {
                    shape.UpdateWorldBoundingBox(dt);
                }
            }
        }
    }

    /// <summary>
    /// Jitter2's continuous detection sweeps a spinning shape by bisection, and a fast ball that
    /// also spins (a ball whipped round on its chain, rolling) can exhaust it against a long wall:
    /// it reports no impact and the ball drives half its size into the wall before the next step's
    /// contact pushes it out. A ball centred on its body fills the same space however it turns, so
    /// where the spinning sweep would give up, the spin is set aside and the sweep is exact; it is
    /// given back before the first substep solves.
    /// </summary>
    private void SetSpinAsideForSweeps(float dt)
    {
        foreach (var entry in _bodies)
        {
            var body = entry.Body;
            if (body.MotionType != MotionType.Dynamic || body.AngularVelocity.Equals(JVector.Zero)
                || !AllTurnInPlace(body) || !SpinningSweepGivesUp(body, dt))
            {
                continue;
            }
            _spinSetAside.Add((body, body.AngularVelocity));
            body.AngularVelocity = JVector.Zero;
        }
    }

    private static bool AllTurnInPlace(Jitter2.Dynamics.RigidBody body)
    {
        if (body.Shapes.Count == 0)
        {
            return false;
        }
        foreach (var shape in body.Shapes)
        {
            if (!ShapeInfo.TurnsInPlace(shape))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Whether Jitter2's sweep of one of the body's shapes against what its swept box meets would run out of iterations.</summary>
    private bool SpinningSweepGivesUp(Jitter2.Dynamics.RigidBody body, float dt)
    {
        foreach (var shape in body.Shapes)
        {
            _sweepCandidates.Clear();
            _world!.DynamicTree.Query(_sweepCandidates, shape.WorldBoundingBox);
            foreach (var proxy in _sweepCandidates)
            {
                if (proxy is not RigidBodyShape other || other.RigidBody == body || ShapeInfo.IsTrigger(other)
                    || !_world.BroadPhaseFilter!.Filter(shape, other))
                {
                    continue;
                }
                // In the order Jitter2 sweeps the pair: the lower shape id first.
                var (a, b) = shape.ShapeId < other.ShapeId ? (shape, other) : (other, shape);
                var bodyA = a.RigidBody;
                var bodyB = b.RigidBody;
                var status = NarrowPhase.Sweep(a, b, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position,
                    bodyA.Velocity, bodyB.Velocity, bodyA.AngularVelocity, bodyB.AngularVelocity,
                    ReachFromCentre(a), ReachFromCentre(b), dt, out _, out _, out _, out _);
                if (status == NarrowPhase.SweepStatus.Failed)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>The radius about its body's centre that holds the shape, as Jitter2 bounds a turning shape.</summary>
    private static float ReachFromCentre(RigidBodyShape shape)
    {
        var body = shape.RigidBody;
        shape.CalculateBoundingBox(body.Orientation, body.Position, out var box);
        return JVector.Max(JVector.Abs(box.Min - body.Position), JVector.Abs(box.Max - body.Position)).Length();
    }

    /// <summary>Adds the spin back: impulses the detection gave the body meanwhile stay.</summary>
    private void GiveBackSetAsideSpin()
    {
        foreach (var (body, spin) in _spinSetAside)
        {
            body.AngularVelocity += spin;
        }
        _spinSetAside.Clear();
    }

    private void SyncAfterStep()
    {
        foreach (var entry in _bodies)
        {
            var position = entry.Body.Position.ToNumerics();
            var rotation = Quaternion.Normalize(entry.Body.Orientation.ToNumerics());
            entry.PushPose(position, rotation);
            if (entry.SteeringSpin != Vector3.Zero)
            {
                entry.Body.AngularVelocity -= entry.SteeringSpin.ToJitter();
                entry.SteeringSpin = Vector3.Zero;
            }
            ReleaseTurn(entry);
            var body = entry.Owner!;
            if (body.IsKinematic)
            {
                continue;
            }
            // Bodies are kept in creation order, so a parent body has been written before its children.
            var t = body.Transform;
            if (t.Parent is { } parent)
            {
                t.SetLocalPoseDirect(parent.PointToLocal(position),
                    Quaternion.Normalize(Quaternion.Conjugate(parent.Rotation) * rotation), t.LocalScale);
            }
            else
            {
                t.SetLocalPoseDirect(position, rotation, t.LocalScale);
            }
            body.SeenVersion = t.Version;
        }
    }

    /// <summary>
    /// Puts a dynamic body where code put its transform, keeping its velocity. A new position is
    /// set at once. A new rotation is reached by a spin over the step, taken off again after it:
    /// code that steers by writing the rotation every step then turns the body as the solver
    /// sees it, so its joints hold (a rotation set outright swings a chain's anchor unseen and
    /// tears it). Where a locked axis forbids that spin, the rotation is set outright.
    /// </summary>
    private static void MoveByCode(BodyEntry entry, Vector3 position, Quaternion rotation, float dt)
    {
        var body = entry.Body;
        var p = position.ToJitter();
        if (!p.Equals(body.Position))
        {
            body.Position = p;
            entry.SetPose(position, entry.CurrentRotation);
        }
        if (rotation.ToJitter().Equals(body.Orientation))
        {
            return;
        }
        var spin = SpinTo(body, rotation, dt);
        var locked = entry.Owner!.Locks;
        // Bit tests, not HasFlag: unoptimised code boxes its argument, 144 bytes a step per steered body.
        bool blocked = ((locked & AxisLocks.RotationX) != 0 && MathF.Abs(spin.X) > 1e-6f)
            || ((locked & AxisLocks.RotationY) != 0 && MathF.Abs(spin.Y) > 1e-6f)
            || ((locked & AxisLocks.RotationZ) != 0 && MathF.Abs(spin.Z) > 1e-6f);
        if (blocked)
        {
            body.Orientation = rotation.ToJitter();
            body.AngularVelocity = JVector.Zero;
            entry.SetPose(position, rotation);
            return;
        }
        entry.SteeringSpin = spin;
        body.AngularVelocity = spin.ToJitter();
    }

    /// <summary>
    /// For this step contacts cannot turn the body: code decided its turn, and a wall that cancels
    /// it (a car nose-first at a wall, its steering dead) or rocks it deeper is answered by moving
    /// the body instead.
    /// </summary>
    private static void HoldTurnAgainstContacts(BodyEntry entry)
    {
        var body = entry.Body;
        entry.HeldInverseInertia ??= body.InverseInertia;
        body.SetMassInertia(JSymmetricMatrix.Zero, 1f / body.Mass, setAsInverse: true);

    }

    /// <summary>
    /// Whether the body is at a static body's side (a wall, not the floor under it): the pair is
    /// still close enough to keep its contact record, whose points may have lapsed for a step.
    /// </summary>
    private static bool LeansOnAStaticSide(Jitter2.Dynamics.RigidBody body)
    {
        foreach (var arbiter in body.Contacts)
        {
            var other = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType != MotionType.Static)
            {
                continue;
            }
            ref var data = ref arbiter.Handle.Data;
            for (int i = 0; i < 4; i++)
            {
                var normal = ContactTracker.ContactAt(ref data, i).Normal;
                if (normal.LengthSquared() > 0.5f && MathF.Abs(normal.Y) < SideNormalY)
                {
                    return true;
                }
            }
        }
        return false;
    }

    private static void ReleaseTurn(BodyEntry entry)
    {
        if (entry.HeldInverseInertia is { } inverse)
        {
            entry.Body.SetMassInertia(inverse, 1f / entry.Body.Mass, setAsInverse: true);

            entry.HeldInverseInertia = null;
        }
    }

    /// <summary>Static colliders follow their objects outright; each write drops the contact cache, so only changes are written.</summary>
    private static void MoveTo(Jitter2.Dynamics.RigidBody body, Vector3 position, Quaternion rotation)
    {
        var p = position.ToJitter();
        if (!p.Equals(body.Position))
        {
            body.Position = p;
        }
        var q = rotation.ToJitter();
        if (!q.Equals(body.Orientation))
        {
            body.Orientation = q;
        }
    }

    /// <summary>The world angular velocity that turns a body to a rotation in one step.</summary>
    private static Vector3 SpinTo(Jitter2.Dynamics.RigidBody body, Quaternion rotation, float dt)
    {
        var delta = rotation * Quaternion.Conjugate(body.Orientation.ToNumerics());
        if (delta.W < 0f)
        {
            delta = Quaternion.Negate(delta);
        }
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sinHalf = axis.Length();
        return sinHalf > 1e-9f ? axis / sinHalf * (2f * MathF.Atan2(sinHalf, delta.W) / dt) : Vector3.Zero;
    }

    private static void ApplyPendingForces(BodyEntry entry, float dt)
    {
        var body = entry.Owner!;
        if (body.PendingForce == Vector3.Zero && body.PendingAcceleration == Vector3.Zero)
        {
            return;
        }
        if (!body.IsKinematic)
        {
            // Jitter2's own AddForce would act a step late: an impulse now acts in this step.
            var impulse = (body.PendingForce + body.PendingAcceleration * body.Mass) * dt;
            entry.Body.ApplyImpulse(impulse.ToJitter());
        }
        body.PendingForce = Vector3.Zero;
        body.PendingAcceleration = Vector3.Zero;
    }

    /// <summary>Per-second drags become Jitter2's per-step damping factors.</summary>
    private static void UpdateDamping(BodyEntry entry, float dt)
    {
        var body = entry.Owner!;
        var key = (dt, body.Drag, body.AngularDrag);
        if (entry.DampingKey == key)
        {
            return;
        }
        entry.DampingKey = key;
        entry.Body.Damping = (1f - MathF.Exp(-body.Drag * dt), 1f - MathF.Exp(-body.AngularDrag * dt));
    }
}
