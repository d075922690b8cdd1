using System.Numerics;
using ChainDerby.Engine.Physics;

namespace ChainDerby.Engine.Scenes;

/// <summary>
/// Whether a point on the floor stands inside a collider's footprint: its shape seen from above, in
/// the collider's own axes, whatever the point's height.
/// </summary>
internal static class Footprint
{
    public static bool Contains(Collider collider, Vector3 worldPoint)
    {
        var local = collider.Transform.PointToLocal(worldPoint);
        return collider switch
        {
            BoxCollider box => Inside(local - box.Centre, box.Size * 0.5f),
            SphereCollider sphere => Flat(local - sphere.Centre).Length() < sphere.Radius,
            CapsuleCollider capsule => InCapsule(capsule, local - capsule.Centre),
            MeshCollider { Asset: { } mesh } => Inside(local - mesh.Bounds.Centre, mesh.Bounds.Size * 0.5f),
            _ => false,
        };
    }

    private static bool Inside(Vector3 offset, Vector3 half) => MathF.Abs(offset.X) < half.X && MathF.Abs(offset.Z) < half.Z;

    /// <summary>An upright capsule is a disc from above; one lying along x or z, a rounded strip.</summary>
    private static bool InCapsule(CapsuleCollider capsule, Vector3 offset)
    {
        float halfLine = MathF.Max(capsule.Height * 0.5f - capsule.Radius, 0f);
        var flat = capsule.Direction switch
        {
            0 => new Vector2(MathF.Max(MathF.Abs(offset.X) - halfLine, 0f), offset.Z),
            2 => new Vector2(offset.X, MathF.Max(MathF.Abs(offset.Z) - halfLine, 0f)),
            _ => Flat(offset),
        };
        return flat.Length() < capsule.Radius;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
