using Jitter2.Collision.Shapes;

namespace ChainDerby.Engine.Physics;

/// <summary>What the filters need to know about a Jitter2 shape.</summary>
internal static class ShapeInfo
{
    public static Collider? ColliderOf(RigidBodyShape shape) => shape switch
    {
        ColliderShape s => s.Owner,
        ColliderTriangle t => t.Owner,
        _ => null,
    };

    public static bool IsSuppressed(RigidBodyShape shape) => shape is ColliderShape { Suppressed: true };

    public static bool IsTrigger(RigidBodyShape shape) => ColliderOf(shape)?.IsTrigger == true;

    /// <summary>A ball centred on its body (a sphere collider is always scaled alike on every axis): turning the body leaves the space it fills as it was.</summary>
    public static bool TurnsInPlace(RigidBodyShape shape) =>
        shape is ColliderShape { Owner: SphereCollider } placed && placed.Translation.LengthSquared() < 1e-10f;

    public static BodyEntry? EntryOf(RigidBodyShape shape) => shape.RigidBody?.Tag as BodyEntry;
}
