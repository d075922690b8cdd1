/*
 * Models a ball as a sphere of radius 1 plus a separate uniform scale that carries its real
 * radius.
 */
using System.Numerics;
using ChainDerby.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace ChainDerby.Engine.Physics;

/// <summary>A sphere around Centre; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [SceneField] public Vector3 Centre { get; set; }
    [SceneField, Minimum(0, exclusive: true)] public float Radius { get; set; } = 0.5f;

    internal override ColliderKind Kind => ColliderKind.Sphere;

    internal override Vector3 LocalCenter => Centre;

    internal override RigidBodyShape CreateInnerShape(PhysicsWorld world, bool onBody) => new SphereShape(1f);

    internal override JMatrix SizeInner(Vector3 scale)
    {
        // The inner sphere has radius 1, so this factor is the final radius: Radius 0.5 at scale
        // (1, 2, 3) gives 1.5. A zero radius or scale gives MinScale.
        float r = MathF.Max(MathF.Abs(Radius) * MaxAbs(scale), MinScale);
        return JMatrix.CreateScale(r, r, r);
    }

    /// <summary>
    /// Diameter on each axis, without SizeInner's MinScale floor, so a zero radius gives zero.
    /// </summary>
    internal override Vector3 ViewSize(Vector3 scale) => new(2f * MathF.Abs(Radius) * MaxAbs(scale));
}
