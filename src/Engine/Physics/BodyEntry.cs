using System.Numerics;
using ChainDerby.Engine.Core;
using Jitter2.LinearMath;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace ChainDerby.Engine.Physics;

/// <summary>
/// One Jitter2 body: a rigid body's, or the static body of a collider that has no rigid body above it.
/// </summary>
internal sealed class BodyEntry
{
    public BodyEntry(long id, JitterBody body, RigidBody? owner, Collider? staticCollider)
    {
        Id = id;
        Body = body;
        Owner = owner;
        StaticCollider = staticCollider;
        body.Tag = this;
    }

    /// <summary>Unique within the world; pairs of entries key the collisions.</summary>
    public long Id { get; }

    public JitterBody Body { get; }

    /// <summary>The rigid body; null for a static collider's body.</summary>
    public RigidBody? Owner { get; }

    public Collider? StaticCollider { get; }

    public List<Collider> Colliders { get; } = [];

    /// <summary>The object whose behaviours hear this body's collisions and trigger entries.</summary>
    public SceneObject Receiver => Owner?.SceneObject ?? StaticCollider!.SceneObject;

    public int NoCollideGroup => Owner?.NoCollideGroup ?? 0;

    public bool MassDirty { get; set; }

    /// <summary>The step length and drags the damping was last mapped for.</summary>
    public (float Dt, float Drag, float AngularDrag) DampingKey { get; set; } = (-1f, 0f, 0f);

    /// <summary>Velocity as the step began (Jitter2's continuous detection slows bodies before contacts begin).</summary>
    public Vector3 StepStartVelocity { get; set; }

    /// <summary>Spin given for this step only, to reach a rotation code wrote.</summary>
    public Vector3 SteeringSpin { get; set; }

    /// <summary>The body's own inverse inertia while a step holds its turn against contacts.</summary>
    public JSymmetricMatrix? HeldInverseInertia { get; set; }

    public Vector3 PreviousPosition { get; set; }
    public Quaternion PreviousRotation { get; set; } = Quaternion.Identity;
    public Vector3 CurrentPosition { get; set; }
    public Quaternion CurrentRotation { get; set; } = Quaternion.Identity;

    public void SetPose(Vector3 position, Quaternion rotation)
    {
        PreviousPosition = CurrentPosition = position;
        PreviousRotation = CurrentRotation = rotation;
    }

    public void PushPose(Vector3 position, Quaternion rotation)
    {
        PreviousPosition = CurrentPosition;
        PreviousRotation = CurrentRotation;
        CurrentPosition = position;
        CurrentRotation = rotation;
    }
}
