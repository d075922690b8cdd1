using System.Numerics;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Physics;

namespace ChainDerby.Desktop.Debug;

/// <summary>A collider as a box in a frame of its own, for picking and outlines.</summary>
internal static class ColliderBox
{
    /// <summary>The shape's frame: its world pose, with a mesh collider's scale.</summary>
    public static Matrix4x4 WorldOf(ColliderView view)
    {
        var scale = IsMesh(view) ? view.Size : Vector3.One;
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(view.Rotation) * Matrix4x4.CreateTranslation(view.Position);
    }

    /// <summary>The box in that frame: the shape's extents, or a mesh collider's mesh box.</summary>
    public static Bounds LocalOf(ColliderView view) =>
        IsMesh(view)
            ? (view.Collider as MeshCollider)?.Asset?.Bounds ?? new Bounds(Vector3.Zero, Vector3.One)
            : new Bounds(Vector3.Zero, view.Size);

    private static bool IsMesh(ColliderView view) => view.Kind is ColliderKind.ConvexMesh or ColliderKind.TriangleMesh;
}
