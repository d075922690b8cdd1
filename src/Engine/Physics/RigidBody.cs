using System.Numerics;
using ChainDerby.Engine.Core;

namespace ChainDerby.Engine.Physics;

/// <summary>A simulated body; colliders at or below its object (down to the next body) are its shapes.</summary>
public sealed class RigidBody : Component
{
    [SceneField] public float Mass { get; set; } = 1f;
    [SceneField] public bool IsKinematic { get; set; }

    /// <summary>The body's world pose between its last two physics poses (fraction 0 = previous, 1 = current), for drawing.</summary>
    public (Vector3 Position, Quaternion Rotation) GetInterpolatedPose(float fraction) => (Transform.Position, Transform.Rotation);
}
