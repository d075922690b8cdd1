using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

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

    /// <summary>A ball centred on its body: turning the body leaves the space it fills as it was.</summary>
    public static bool TurnsInPlace(RigidBodyShape shape) =>
        shape is TransformedShape { OriginalShape: SphereShape } placed
        && placed.Translation.LengthSquared() < 1e-10f
        && KeepsShape(placed.Transformation);

    /// <summary>A rotation times one scale for all axes: the columns are square to each other and of one length.</summary>
    private static bool KeepsShape(in JMatrix m)
    {
        var x = new JVector(m.M11, m.M21, m.M31);
        var y = new JVector(m.M12, m.M22, m.M32);
        var z = new JVector(m.M13, m.M23, m.M33);
        float size = x.LengthSquared();
        float tolerance = 1e-5f * size;
        return MathF.Abs(y.LengthSquared() - size) < tolerance && MathF.Abs(z.LengthSquared() - size) < tolerance
            && MathF.Abs(JVector.Dot(x, y)) < tolerance && MathF.Abs(JVector.Dot(y, z)) < tolerance && MathF.Abs(JVector.Dot(z, x)) < tolerance;
    }

    public static BodyEntry? EntryOf(RigidBodyShape shape) => shape.RigidBody?.Tag as BodyEntry;
}
