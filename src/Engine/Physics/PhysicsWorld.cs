using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Rendering;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace ChainDerby.Engine.Physics;

/// <summary>
/// The physics world of one scene: one Jitter2 world, stepped single-threaded in deterministic
/// mode with bodies kept awake. Before each step it takes code moves, kinematic poses, pending
/// forces and shape poses from the scene; after it, it writes dynamic poses back and keeps the
/// step's collision begins and trigger entries for dispatch.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>Longest substep: a rope can overshoot by its relative speed times this before it bites.</summary>
    private const float MaxSubstep = 0.0025f;

    private readonly Scene _scene;
    private readonly List<BodyEntry> _bodies = [];
    private readonly List<BodyEntry> _statics = [];
    private readonly Dictionary<ulong, Collider> _shapeColliders = [];
    private readonly ContactTracker _contacts;
    private readonly List<Collider> _rebuild = [];
    private readonly List<(Jitter2.Dynamics.RigidBody Body, JVector Spin)> _spinSetAside = [];
    private readonly List<IDynamicTreeProxy> _sweepCandidates = [];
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

    /// <summary>The bakes this world's mesh colliders take: its scene source's, or its own for a scene built by code.</summary>
    internal MeshBakes Bakes { get; set; } = new();

    /// <summary>
    /// Keeps a bake (<see cref="BakedMesh.Of"/>) as its mesh's newest, a bake of an older version
    /// never replacing a newer one; mesh colliders take the newest kept bake when their mesh is assigned.
    /// </summary>
    public void KeepBake(BakedMesh bake)
    {
        ArgumentNullException.ThrowIfNull(bake);
        Bakes.Keep(bake);
    }

    /// <summary>Every collider in the world with its shape's world pose and extents, for debug drawing.</summary>
    public void GetColliders(List<ColliderView> results)
    {
        AddViews(_bodies, results);
        AddViews(_statics, results);
    }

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
        world.PreSubStep += _ => GiveBackSetAsideSpin();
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
    }
}
