using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace ChainDerby.Engine.Physics;

/// <summary>
/// Skips pairs of one no-collide group (a car, its chain, its ball, its tyres), pairs where one
/// collider ignores the other's tag, and shapes too small to count.
/// </summary>
internal sealed class NoCollideFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
        {
            return true;
        }
        if (ShapeInfo.IsSuppressed(a) || ShapeInfo.IsSuppressed(b))
        {
            return false;
        }
        if (Ignores(a, b) || Ignores(b, a))
        {
            return false;
        }
        int group = ShapeInfo.EntryOf(a)?.NoCollideGroup ?? 0;
        return group == 0 || group != (ShapeInfo.EntryOf(b)?.NoCollideGroup ?? 0);
    }

    private static bool Ignores(RigidBodyShape shape, RigidBodyShape other) =>
        ShapeInfo.ColliderOf(shape) is { IgnoreTag.Length: > 0 } collider && ShapeInfo.ColliderOf(other)?.Tag == collider.IgnoreTag;
}
