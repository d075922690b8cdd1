using System.Numerics;
using ChainDerby.Engine.Core;
using Jitter2.Dynamics;

namespace ChainDerby.Engine.Physics;

/// <summary>
/// A simulated body; colliders at or below its object (down to the next body) are its shapes.
/// Drags are per second. Force and Acceleration act over the next physics step; Impulse and
/// SpeedChange at once.
/// </summary>
[OnePerObject]
public sealed class RigidBody : Component
{
    private const float MinMass = 1e-7f;

    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private AxisLocks _locks;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    [SceneField, Minimum(0, exclusive: true)]
    internal float Mass
    {
        get => _mass;
        set
        {
            _mass = float.IsFinite(value) ? MathF.Max(value, MinMass) : 1f;
            if (Entry is not null)
            {
                Entry.MassDirty = true;
                Scene!.Physics.UpdateMass(Entry);
            }
        }
    }

    /// <summary>Linear drag per second: without other forces speed falls as e^(-drag·t).</summary>
    [SceneField]
    public float Drag
    {
        get => _drag;
        set => _drag = MathF.Max(value, 0f);
    }

    /// <summary>Angular drag per second.</summary>
    [SceneField]
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = MathF.Max(value, 0f);
    }

    [SceneField]
    internal bool AffectedByGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Entry is not null)
            {
                Entry.Body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>Moved by its transform only; pushes dynamic bodies, ignores forces and contacts.</summary>
    [SceneField]
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }
            _isKinematic = value;
            if (Entry is not null)
            {
                Entry.Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            }
        }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    [SceneField]
    public AxisLocks Locks
    {
        get => _locks;
        set
        {
            _locks = value & AxisLocks.All;
            if (Entry is not null)
            {
                Entry.Body.AllowedMotion = AllowedMotion;
            }
        }
    }

    /// <summary>World linear velocity.</summary>
    public Vector3 Velocity
    {
        get => Entry is null ? _velocity : Entry.Body.Velocity.ToNumerics();
        set
        {
            _velocity = value;
            if (Entry is not null)
            {
                Entry.Body.Velocity = value.ToJitter();
            }
        }
    }

    /// <summary>World angular velocity, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Entry is null ? _angularVelocity : Entry.Body.AngularVelocity.ToNumerics();
        set
        {
            _angularVelocity = value;
            if (Entry is not null)
            {
                Entry.Body.AngularVelocity = value.ToJitter();
            }
        }
    }

    internal BodyEntry? Entry { get; set; }

    /// <summary>Bodies sharing a non-zero group never collide with each other.</summary>
    internal int NoCollideGroup { get; set; }

    /// <summary>The transform version last seen by the physics world; another one means code moved the body.</summary>
    internal int SeenVersion { get; set; }

    /// <summary>Force and acceleration waiting for the next step.</summary>
    internal Vector3 PendingForce { get; set; }
    internal Vector3 PendingAcceleration { get; set; }

    internal List<Rope> Ropes { get; } = [];

    internal MotionAxes AllowedMotion => MotionAxes.All & ~(MotionAxes)(int)_locks;

    /// <summary>v in world axes.</summary>
    public void AddForce(Vector3 force, ForceKind kind = ForceKind.Force)
    {
        if (!Maths.Vectors.IsFinite(force))
        {
            throw new ArgumentException($"A force on '{Name}' must be finite, not {force}.", nameof(force));
        }
        switch (kind)
        {
            case ForceKind.Force:
                PendingForce += force;
                break;
            case ForceKind.Acceleration:
                PendingAcceleration += force;
                break;
            case ForceKind.Impulse:
                Velocity += force / _mass;
                break;
            case ForceKind.SpeedChange:
                Velocity += force;
                break;
        }
    }

    /// <summary>v in the body's own axes.</summary>
    public void AddLocalForce(Vector3 force, ForceKind kind = ForceKind.Force) =>
        AddForce(Vector3.Transform(force, Transform.Rotation), kind);

    /// <summary>The body's world pose between its last two physics poses (fraction 0 = previous, 1 = current), for drawing.</summary>
    public (Vector3 Position, Quaternion Rotation) GetInterpolatedPose(float fraction)
    {
        if (Entry is null)
        {
            return (Transform.Position, Transform.Rotation);
        }
        fraction = Math.Clamp(fraction, 0f, 1f);
        return (Vector3.Lerp(Entry.PreviousPosition, Entry.CurrentPosition, fraction),
            Quaternion.Slerp(Entry.PreviousRotation, Entry.CurrentRotation, fraction));
    }

    internal override void OnEnterWorld()
    {
        var (velocity, angularVelocity) = (_velocity, _angularVelocity);
        Scene!.Physics.AddBody(this);
        Velocity = velocity;
        AngularVelocity = angularVelocity;
    }

    internal override void OnLeaveWorld()
    {
        if (Entry is not null)
        {
            _velocity = Entry.Body.Velocity.ToNumerics();
            _angularVelocity = Entry.Body.AngularVelocity.ToNumerics();
        }
        Scene!.Physics.RemoveBody(this);
    }
}
