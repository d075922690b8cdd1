using ChainDerby.Engine.Core;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Engine.Physics;

/// <summary>A collider shaped by a mesh; assigning SharedMesh takes the newest bake of that mesh.</summary>
public sealed class MeshCollider : Collider
{
    [SceneField] public Mesh? SharedMesh { get; set; }
    [SceneField] public bool Convex { get; set; }
}
