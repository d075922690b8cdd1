using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Rendering;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace ChainDerby.Engine.Physics;

/// <summary>
/// The physics world of one scene: one Jitter2 world, stepped single-threaded in deterministic
/// mode with bodies kept awake. Before each step it takes code moves, kinematic poses, pending
/// forces and shape poses from the scene; after it, it writes dynamic poses back and keeps the
/// step's collision begins and trigger entries for dispatch.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>Longest substep: a rope can overshoot by its relative speed times this before it bites.</summary>
    private const float MaxSubstep = 0.0025f;

    private readonly Scene _scene;
    private readonly List<BodyEntry> _bodies = [];
    private readonly List<BodyEntry> _statics = [];
    private readonly Dictionary<ulong, Collider> _shapeColliders = [];
    private readonly ContactTracker _contacts;
    private readonly List<Collider> _rebuild = [];
    private readonly List<DispatchEvent> _events = [];
    private readonly List<Collision> _collisionPool = [];
    private readonly Action<Arbiter> _onBegin;
    private readonly Action<Arbiter> _onEnd;
    private readonly Action<Behaviour> _collisionHook;
    private readonly Action<Behaviour> _triggerHook;
    private World? _world;
    private TriggerTracker? _triggers;
    private Collision? _currentCollision;
    private Collider? _currentOther;
    private long _nextEntryId;
    private int _nextGroup;
    private bool _disposed;

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _contacts = new ContactTracker(_shapeColliders);
        _onBegin = _contacts.OnBegin;
        _onEnd = _contacts.OnEnd;
        _collisionHook = b => b.OnCollisionBegin(_currentCollision!);
        _triggerHook = b => b.OnTriggerBegin(_currentOther!);
    }

    internal Scene Scene => _scene;

    /// <summary>
    /// Each contact begin of a step, once per pair, before the collision hooks hear of it. For
    /// observers that leave the scene alone (the host's sounds): behaviours use their hooks.
    /// </summary>
    public event Action<ContactBegin>? ContactBegan;

    internal MeshBakery Bakery { get; } = new();

    /// <summary>
    /// Builds the collision shape of a mesh as it is now (convex: a sampled hull). Safe to call from
    /// a worker thread; mesh colliders take the newest finished bake when their mesh is assigned.
    /// </summary>
    public void BakeMesh(Mesh mesh, bool convex)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Bakery.Bake(mesh, convex);
    }

    /// <summary>Every collider in the world with its shape's world pose and extents, for debug drawing.</summary>
    public void GetColliders(List<ColliderView> results)
    {
        AddViews(_bodies, results);
        AddViews(_statics, results);
    }

    // ---- the step ----

    /// <summary>One fixed step of the given length.</summary>
    internal void Step(float dt)
    {
        if (_world is null || !(dt > 0f))
        {
            return;
        }
        SyncBeforeStep(dt);
        _contacts.BeginStep(dt);
        _triggers!.BeginStep();
        _world.SubstepCount = Math.Max(1, (int)MathF.Ceiling(dt / MaxSubstep - 1e-3f));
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
            ApplyPendingForces(entry, dt);
            UpdateDamping(entry, dt);
            entry.StepStartVelocity = entry.Body.Velocity.ToNumerics();
            foreach (var collider in entry.Colliders)
            {
                if (NearestBody(collider.Transform) != body)
                {
                    _rebuild.Add(collider);
                }
                else if (PlaceOnBody(collider, t))
                {
                    entry.MassDirty = true;
                }
            }
            if (entry.MassDirty)
            {
                UpdateMass(entry);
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
        bool blocked = (locked.HasFlag(AxisLocks.RotationX) && MathF.Abs(spin.X) > 1e-6f)
            || (locked.HasFlag(AxisLocks.RotationY) && MathF.Abs(spin.Y) > 1e-6f)
            || (locked.HasFlag(AxisLocks.RotationZ) && MathF.Abs(spin.Z) > 1e-6f);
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

    // ---- bodies and colliders entering and leaving ----

    internal void AddBody(RigidBody body)
    {
        var world = EnsureWorld();
        var t = body.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        var jb = world.CreateRigidBody();
        jb.Position = position.ToJitter();
        jb.Orientation = rotation.ToJitter();
        jb.MotionType = body.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = body.AffectedByGravity;
        jb.AllowedMotion = body.AllowedMotion;
        jb.EnableCcd = true;
        var entry = NewEntry(jb, body, null);
        entry.SetPose(position, rotation);
        body.Entry = entry;
        body.SeenVersion = t.Version;
        InsertByCreation(entry);

        // Its colliders may have been static or pending until now.
        var colliders = new List<Collider>();
        CollectColliders(body.SceneObject, colliders);
        foreach (var collider in colliders)
        {
            if (collider.InWorld && collider.Enabled)
            {
                Detach(collider, keepContacts: false);
                TryAttach(collider, entry);
            }
        }
        UpdateMass(entry);
        foreach (var rope in body.Ropes)
        {
            Connect(rope);
        }
    }

    internal void RemoveBody(RigidBody body)
    {
        if (body.Entry is not { } entry)
        {
            return;
        }
        foreach (var collider in entry.Colliders.ToArray())
        {
            Detach(collider, keepContacts: false);
        }
        // Removing the body discards its joints; they are made again when it comes back.
        foreach (var rope in body.Ropes)
        {
            rope.Joint = null;
        }
        _world!.Remove(entry.Body);
        _bodies.Remove(entry);
        body.Entry = null;
    }

    internal void AddCollider(Collider collider)
    {
        if (!collider.Enabled || collider.Attachment is not null)
        {
            return;
        }
        if (NearestBody(collider.Transform) is { } owner)
        {
            // A body not yet in the world collects its colliders when it enters.
            if (owner.Entry is { } entry)
            {
                TryAttach(collider, entry);
                UpdateMass(entry);
            }
            return;
        }
        var world = EnsureWorld();
        var t = collider.Transform;
        collider.CreateShapes(this, onBody: false, t.WorldScale);
        var jb = world.CreateRigidBody();
        jb.Position = t.Position.ToJitter();
        jb.Orientation = t.Rotation.ToJitter();
        jb.MotionType = MotionType.Static;
        var staticEntry = NewEntry(jb, null, collider);
        staticEntry.SetPose(t.Position, t.Rotation);
        _statics.Add(staticEntry);
        AttachShapes(collider, staticEntry);
    }

    internal void RemoveCollider(Collider collider)
    {
        var owner = collider.Attachment?.Owner;
        Detach(collider, keepContacts: false);
        if (owner?.Entry is { } entry)
        {
            UpdateMass(entry);
        }
    }

    /// <summary>Makes a collider's shapes anew; keepContacts: its ongoing contacts do not begin again.</summary>
    internal void RebuildCollider(Collider collider, bool keepContacts)
    {
        var owner = collider.Attachment?.Owner;
        Detach(collider, keepContacts);
        if (collider.InWorld)
        {
            AddCollider(collider);
        }
        if (owner?.Entry is { } entry && entry.MassDirty)
        {
            UpdateMass(entry);
        }
    }

    private void TryAttach(Collider collider, BodyEntry entry)
    {
        try
        {
            collider.CreateShapes(this, onBody: true, collider.Transform.WorldScale);
            AttachShapes(collider, entry);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            collider.Shapes.Clear();
            _scene.Runtime.ReportFault($"{collider} joining '{entry.Receiver.Name}'", e);
        }
    }

    private void AttachShapes(Collider collider, BodyEntry entry)
    {
        if (entry.Owner is { } owner)
        {
            PlaceOnBody(collider, owner.Transform);
        }
        else
        {
            collider.Place(Quaternion.Identity, Vector3.Zero, collider.Transform.WorldScale);
        }
        foreach (var shape in collider.Shapes)
        {
            _shapeColliders[shape.ShapeId] = collider;
        }
        if (collider.Shapes.Count > 0)
        {
            entry.Body.AddShapes(collider.Shapes, MassInertiaUpdateMode.Preserve);
        }
        entry.Colliders.Add(collider);
        collider.Attachment = entry;
        entry.MassDirty = true;
    }

    private void Detach(Collider collider, bool keepContacts)
    {
        if (collider.Attachment is not { } entry)
        {
            return;
        }
        foreach (var shape in collider.Shapes)
        {
            _shapeColliders.Remove(shape.ShapeId);
            _contacts.PurgeShape(shape.ShapeId, keepContacts);
            _triggers!.PurgeShape(shape.ShapeId);
        }
        if (entry.StaticCollider == collider)
        {
            _world!.Remove(entry.Body);
            _statics.Remove(entry);
        }
        else
        {
            if (collider.Shapes.Count > 0)
            {
                entry.Body.RemoveShapes(collider.Shapes, MassInertiaUpdateMode.Preserve);
            }
            entry.MassDirty = true;
        }
        collider.Shapes.Clear();
        entry.Colliders.Remove(collider);
        collider.Attachment = null;
    }

    /// <summary>
    /// Places a collider's shapes relative to its body; true when their scale changed. The pose is
    /// composed from the local poses between them, never from world poses: those differ from step
    /// to step in the last bits as the body turns, and every write of a shape's pose boxes it anew
    /// without its motion, so Jitter2 sweeps nothing for it that step (a car pressed into a corner
    /// then drives through the wall).
    /// </summary>
    private static bool PlaceOnBody(Collider collider, Transform bodyTransform)
    {
        var t = collider.Transform;
        if (t == bodyTransform)
        {
            return collider.Place(Quaternion.Identity, Vector3.Zero, t.WorldScale);
        }
        var position = t.LocalPosition;
        var rotation = t.LocalRotation;
        for (var step = t.Parent!; step != bodyTransform; step = step.Parent!)
        {
            position = Vector3.Transform(position * step.LocalScale, step.LocalRotation) + step.LocalPosition;
            rotation = step.LocalRotation * rotation;
        }
        return collider.Place(Quaternion.Normalize(rotation), position * bodyTransform.WorldScale, t.WorldScale);
    }

    /// <summary>
    /// Mass from the body, inertia from its solid shapes scaled to that mass (scale never changes
    /// the mass). A body with no solid volume gets the inertia of a small ball.
    /// </summary>
    internal void UpdateMass(BodyEntry entry)
    {
        if (entry.Owner is not { } body)
        {
            return;
        }
        var sum = JSymmetricMatrix.Zero;
        float volume = 0f;
        foreach (var collider in entry.Colliders)
        {
            if (collider.IsTrigger)
            {
                continue;
            }
            foreach (var shape in collider.Shapes)
            {
                if (ShapeInfo.IsSuppressed(shape))
                {
                    continue;
                }
                shape.CalculateMassInertia(out var inertia, out _, out float mass);
                if (float.IsFinite(mass) && mass > 0f)
                {
                    sum = JSymmetricMatrix.Add(sum, inertia);
                    volume += mass;
                }
            }
        }
        var scaled = volume > 1e-9f ? JSymmetricMatrix.Multiply(sum, body.Mass / volume) : JSymmetricMatrix.Identity;
        float det = scaled.Determinant();
        if (volume <= 1e-9f || !float.IsFinite(det) || det <= 1e-30f)
        {
            scaled = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * body.Mass);
        }
        entry.Body.SetMassInertia(scaled, body.Mass, false);
        entry.MassDirty = false;
    }

    // ---- joints and groups (chains) ----

    internal int NewNoCollideGroup() => ++_nextGroup;

    internal Rope AddRope(RigidBody from, Vector3 localAnchor, RigidBody to, float maxLength)
    {
        var rope = new Rope(from, localAnchor, to, maxLength);
        from.Ropes.Add(rope);
        to.Ropes.Add(rope);
        Connect(rope);
        return rope;
    }

    internal void RemoveRope(Rope rope)
    {
        if (rope.Joint is { IsValid: true } joint)
        {
            _world!.Remove(joint);
        }
        rope.Joint = null;
        rope.From.Ropes.Remove(rope);
        rope.To.Ropes.Remove(rope);
    }

    private void Connect(Rope rope)
    {
        if (rope.Joint is not null || rope.From.Entry is not { } a || rope.To.Entry is not { } b || _world is null)
        {
            return;
        }
        var anchorA = a.Body.Position + JVector.Transform(rope.LocalAnchor.ToJitter(), a.Body.Orientation);
        var anchorB = b.Body.Position;
        float start = (anchorB - anchorA).ToNumerics().Length();
        var joint = _world.CreateConstraint<DistanceLimit>(a.Body, b.Body);
        // Offsets from the starting distance: anything up to MaxLength, slack allowed.
        joint.Initialize(anchorA, anchorB, new LinearLimit(-(start + 1f), rope.MaxLength - start));
        rope.Joint = joint;
    }

    // ---- events ----

    private void DispatchCollisions()
    {
        var begins = _contacts.Begins;
        _events.Clear();
        for (int i = 0; i < begins.Count; i++)
        {
            var b = begins[i];
            if (ContactBegan is { } observer && IsLive(b.ColliderA) && IsLive(b.ColliderB))
            {
                observer(new ContactBegin(b.ColliderA, b.ColliderB, b.VelocityB - b.VelocityA, b.ContactCount > 0 ? _contacts.Contacts[b.FirstContact].PointA : b.ColliderA.Transform.Position));
            }
            _events.Add(new DispatchEvent(b.ColliderA, b.ColliderB, b.EntryA, b.EntryB, i, false, 2 * i));
            _events.Add(new DispatchEvent(b.ColliderB, b.ColliderA, b.EntryB, b.EntryA, i, true, 2 * i + 1));
        }
        _events.Sort();
        int pooled = 0;
        foreach (var e in _events)
        {
            if (!IsLive(e.Own) || !IsLive(e.Other))
            {
                continue;
            }
            var b = begins[e.BeginIndex];
            if (pooled == _collisionPool.Count)
            {
                _collisionPool.Add(new Collision());
            }
            var collision = _collisionPool[pooled++];
            var relative = e.IsSideB ? b.VelocityA - b.VelocityB : b.VelocityB - b.VelocityA;
            var contacts = collision.Reset(e.Other, e.OtherEntry.Receiver, relative);
            for (int k = 0; k < b.ContactCount; k++)
            {
                var raw = _contacts.Contacts[b.FirstContact + k];
                // Normals run from A toward B: a receiver is pushed away from the other side.
                contacts.Add(e.IsSideB ? new ContactPoint(raw.PointB, raw.Normal) : new ContactPoint(raw.PointA, -raw.Normal));
            }
            _currentCollision = collision;
            _scene.ForEachReceiver(e.OwnEntry.Receiver, _collisionHook, nameof(Behaviour.OnCollisionBegin));
        }
        _currentCollision = null;
    }

    private void DispatchTriggerEntries()
    {
        _events.Clear();
        foreach (var pair in _triggers!.Current)
        {
            if (!_triggers.IsNew(pair)
                || !_shapeColliders.TryGetValue(pair.First, out var a) || a.Attachment is not { } entryA
                || !_shapeColliders.TryGetValue(pair.Second, out var b) || b.Attachment is not { } entryB)
            {
                continue;
            }
            _events.Add(new DispatchEvent(a, b, entryA, entryB, -1, false, _events.Count));
            _events.Add(new DispatchEvent(b, a, entryB, entryA, -1, true, _events.Count));
        }
        _events.Sort();
        foreach (var e in _events)
        {
            if (!IsLive(e.Own) || !IsLive(e.Other))
            {
                continue;
            }
            _currentOther = e.Other;
            _scene.ForEachReceiver(e.OwnEntry.Receiver, _triggerHook, nameof(Behaviour.OnTriggerBegin));
        }
        _currentOther = null;
    }

    /// <summary>By its turn, an event's colliders must still be enabled, in the world and active.</summary>
    private static bool IsLive(Collider collider) =>
        collider.IsAlive && collider.Enabled && collider.Attachment is not null && collider.SceneObject.ActiveInTree;

    // ---- helpers ----

    private World EnsureWorld()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_world is not null)
        {
            return _world;
        }
        var world = new World
        {
            AllowDeactivation = false,
            SolveMode = SolveMode.Deterministic,
        };
        _triggers = new TriggerTracker(world.NarrowPhaseFilter ?? new TriangleEdgeCollisionFilter());
        world.NarrowPhaseFilter = _triggers;
        world.BroadPhaseFilter = new NoCollideFilter();
        _world = world;
        return world;
    }

    private BodyEntry NewEntry(Jitter2.Dynamics.RigidBody jb, RigidBody? owner, Collider? staticCollider)
    {
        jb.BeginCollide += _onBegin;
        jb.EndCollide += _onEnd;
        return new BodyEntry(++_nextEntryId, jb, owner, staticCollider);
    }

    /// <summary>Bodies in creation order: parents before children, and the same order on every run.</summary>
    private void InsertByCreation(BodyEntry entry)
    {
        int i = _bodies.Count;
        while (i > 0 && Core.Scene.Compare(_bodies[i - 1].Owner!, entry.Owner!) > 0)
        {
            i--;
        }
        _bodies.Insert(i, entry);
    }

    /// <summary>The nearest rigid body at or above an object.</summary>
    private static RigidBody? NearestBody(Transform t)
    {
        for (var current = t; current is not null; current = current.Parent)
        {
            if (current.SceneObject.Get<RigidBody>() is { } body)
            {
                return body;
            }
        }
        return null;
    }

    /// <summary>Colliders of an object and its descendants, stopping at objects with their own body.</summary>
    private static void CollectColliders(SceneObject obj, List<Collider> results)
    {
        obj.GetAll(results);
        foreach (var child in obj.Transform.Children)
        {
            if (child.SceneObject.Get<RigidBody>() is null)
            {
                CollectColliders(child.SceneObject, results);
            }
        }
    }

    private static void AddViews(List<BodyEntry> entries, List<ColliderView> results)
    {
        foreach (var entry in entries)
        {
            var bodyPosition = entry.Body.Position.ToNumerics();
            var bodyRotation = entry.Body.Orientation.ToNumerics();
            foreach (var c in entry.Colliders)
            {
                if (c.Shapes.Count == 0)
                {
                    continue;
                }
                var local = c.ShapePosition + Vector3.Transform(c.LocalCenter * c.ShapeScale, c.ShapeRotation);
                results.Add(new ColliderView(c, c.Kind, bodyPosition + Vector3.Transform(local, bodyRotation),
                    bodyRotation * c.ShapeRotation * c.LocalAxes, c.ViewSize(c.ShapeScale), c.IsTrigger, entry.Owner is null));
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _world?.Dispose();
        _world = null;
        _bodies.Clear();
        _statics.Clear();
        _shapeColliders.Clear();
        Bakery.Clear();
    }
}
