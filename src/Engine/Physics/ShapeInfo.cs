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

    public static BodyEntry? EntryOf(RigidBodyShape shape) => shape.RigidBody?.Tag as BodyEntry;
}
