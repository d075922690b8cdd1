using System.Numerics;
using ChainDerby.Desktop.Rendering;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Physics;

namespace ChainDerby.Desktop.Debug;

/// <summary>
/// The object under a ray: the nearest of the colliders (as the physics world holds them) and the
/// drawn meshes (their boxes at their drawn poses). Boxes are tested in their own axes, so
/// rotated and scaled ones pick where they are drawn.
/// </summary>
internal static class ObjectPicker
{
    public readonly record struct Hit(SceneObject Object, Vector3 Point, float Distance);

    public static Hit? Pick(Vector3 origin, Vector3 direction, IReadOnlyList<ColliderView> colliders, IReadOnlyList<MeshDraw> meshes)
    {
        SceneObject? best = null;
        float bestT = float.MaxValue;
        foreach (var view in colliders)
        {
            if (Along(origin, direction, ColliderBox.WorldOf(view), ColliderBox.LocalOf(view)) is { } t && t < bestT)
            {
                (best, bestT) = (view.Collider.SceneObject, t);
            }
        }
        foreach (var draw in meshes)
        {
            if (Along(origin, direction, draw.World, draw.Mesh.Bounds) is { } t && t < bestT)
            {
                (best, bestT) = (draw.Renderer.SceneObject, t);
            }
        }
        if (best is null)
        {
            return null;
        }
        var point = origin + direction * bestT;
        return new Hit(best, point, bestT * direction.Length());
    }

    /// <summary>Where along the ray (in units of direction) it first meets a box in a frame's axes, or null.</summary>
    public static float? Along(Vector3 origin, Vector3 direction, Matrix4x4 world, Bounds box)
    {
        if (!Matrix4x4.Invert(world, out var inverse))
        {
            return null;
        }
        // An affine map keeps the ray's parameter: t in the box's frame is t in the world.
        var o = Vector3.Transform(origin, inverse);
        var d = Vector3.TransformNormal(direction, inverse);
        float near = 0f, far = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = Component(o, axis), da = Component(d, axis);
            float min = Component(box.Min, axis), max = Component(box.Max, axis);
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < min || oa > max)
                {
                    return null;
                }
                continue;
            }
            float t1 = (min - oa) / da, t2 = (max - oa) / da;
            near = MathF.Max(near, MathF.Min(t1, t2));
            far = MathF.Min(far, MathF.Max(t1, t2));
            if (near > far)
            {
                return null;
            }
        }
        return near;
    }

    private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}
