/*
 * Builds a capsule along y and leaves its direction to LocalAxes. A stretching matrix would
 * distort the round caps, so SizeInner writes the radius and length into the shape itself and
 * returns identity. ViewSize takes its numbers from the same Dimensions, so both agree.
 */
using System.Numerics;
using ChainDerby.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace ChainDerby.Engine.Physics;

/// <summary>A capsule around Centre along the object's x, y or z axis (Direction 0, 1, 2); Height includes the caps.</summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>
    /// A turn of -90 degrees about z takes +y to +x; below, +90 about x takes +y to +z.
    /// </summary>
    private static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    private static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    /// <summary>
    /// The last shape made, kept for SizeInner to resize; null until CreateInnerShape runs.
    /// </summary>
    private CapsuleShape? _inner;

    [SceneField] public Vector3 Centre { get; set; }
    [SceneField, Minimum(0, exclusive: true)] public float Radius { get; set; } = 0.5f;
    [SceneField, Minimum(0)] public float Height { get; set; } = 2f;
    [SceneField] public int Direction { get; set; } = 1;

    internal override ColliderKind Kind => ColliderKind.Capsule;

    internal override Vector3 LocalCenter => Centre;

    /// <summary>
    /// Any Direction but 0 or 2 means y, and Dimensions must choose its axis the same way.
    /// </summary>
    internal override Quaternion LocalAxes => Direction switch
    {
        0 => AlongX,
        2 => AlongZ,
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreateInnerShape(PhysicsWorld world, bool onBody) => _inner = new CapsuleShape(0.5f, 1f);

    internal override JMatrix SizeInner(Vector3 scale)
    {
        var (radius, length) = Dimensions(scale);
        if (_inner is not null && (_inner.Radius != radius || _inner.Length != length))
        {
            _inner.Radius = radius;
            _inner.Length = length;
        }
        return JMatrix.Identity;
    }

    internal override Vector3 ViewSize(Vector3 scale)
    {
        var (radius, length) = Dimensions(scale);
        // Full extents with the capsule still along y, before LocalAxes turns it.
        return new Vector3(2f * radius, length + 2f * radius, 2f * radius);
    }

    /// <summary>Radius from the larger cross axis of the scale, the straight part from the axis scale.</summary>
    private (float Radius, float Length) Dimensions(Vector3 scale)
    {
        scale = Vector3.Abs(scale);
        var (along, across) = Direction switch
        {
            0 => (scale.X, MathF.Max(scale.Y, scale.Z)),
            2 => (scale.Z, MathF.Max(scale.X, scale.Y)),
            _ => (scale.Y, MathF.Max(scale.X, scale.Z)),
        };
        float radius = MathF.Max(MathF.Abs(Radius) * across, MinScale);
        // Radius 0.5 and Height 2 along y at scale (1, 3, 2) give radius 1 and length 6 - 2 = 4. A
        // Height below the diameter gives 0, leaving a sphere.
        float length = MathF.Max(MathF.Abs(Height) * along - 2f * radius, 0f);
        return (radius, length);
    }
}
