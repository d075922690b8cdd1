/*
 * Uses one unit cube as the physics shape and carries the box's whole size in the matrix from
 * SizeInner, so the shape itself never depends on Size or scale.
 */
using System.Numerics;
using ChainDerby.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace ChainDerby.Engine.Physics;

/// <summary>A box of Size around Centre, in the object's own space.</summary>
public sealed class BoxCollider : Collider
{
    [SceneField] public Vector3 Centre { get; set; }
    [SceneField, Minimum(0, exclusive: true)] public Vector3 Size { get; set; } = Vector3.One;

    internal override ColliderKind Kind => ColliderKind.Box;

    internal override Vector3 LocalCenter => Centre;

    internal override RigidBodyShape CreateInnerShape(PhysicsWorld world, bool onBody) => new BoxShape(1f);

    internal override JMatrix SizeInner(Vector3 scale)
    {
        // The MinScale floor keeps a zero side from flattening the matrix. Size (2, 1, 4) at scale
        // (1, 3, 1) gives sides 2, 3, 4.
        var s = Vector3.Max(Vector3.Abs(Size) * scale, new Vector3(MinScale));
        return JMatrix.CreateScale(s.X, s.Y, s.Z);
    }

    internal override Vector3 ViewSize(Vector3 scale) => Vector3.Abs(Size * scale);
}
