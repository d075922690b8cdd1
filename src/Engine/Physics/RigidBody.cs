using System.Numerics;
using ChainDerby.Engine.Core;

namespace ChainDerby.Engine.Physics;

/// <summary>How AddForce acts: Force and Acceleration over the next step, Impulse and VelocityChange at once.</summary>
public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

/// <summary>Axis locks in world axes.</summary>
[Flags]
public enum RigidBodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>A simulated body; colliders at or below its object (down to the next body) are its shapes.</summary>
public sealed class RigidBody : Component
{
    [SceneField] public float Mass { get; set; } = 1f;
    [SceneField] public float Drag { get; set; }
    [SceneField] public float AngularDrag { get; set; } = 0.05f;
    [SceneField] public bool UseGravity { get; set; } = true;
    [SceneField] public bool IsKinematic { get; set; }
    [SceneField] public RigidBodyConstraints Constraints { get; set; }

    public Vector3 Velocity { get; set; }

    /// <summary>Radians per second.</summary>
    public Vector3 AngularVelocity { get; set; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) { }

    /// <summary>A force in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) { }

    /// <summary>The body's world pose between its last two physics poses (fraction 0 = previous, 1 = current), for drawing.</summary>
    public (Vector3 Position, Quaternion Rotation) GetInterpolatedPose(float fraction) => (Transform.Position, Transform.Rotation);
}
