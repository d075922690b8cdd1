using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;

namespace ChainDerby.TestSupport;

/// <summary>Where a mesh collider is as the physics world holds it: its mesh's points at the shape's world pose.</summary>
public static class ColliderPoints
{
    public static List<Vector3> Of(Scene scene, SceneObject owner)
    {
        var views = new List<ColliderView>();
        scene.Physics.GetColliders(views);
        var view = views.Single(v => v.Collider.SceneObject == owner);
        var mesh = ((MeshCollider)view.Collider).Asset ?? throw new InvalidOperationException($"{owner.Name}'s collider has no mesh");
        return [.. mesh.Vertices.Select(v => view.Position + Vector3.Transform(v * view.Size, view.Rotation))];
    }
}
