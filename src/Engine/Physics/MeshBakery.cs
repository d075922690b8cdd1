using System.Collections.Concurrent;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Engine.Physics;

/// <summary>Finished collision-mesh bakes by mesh instance id and convex flag; bakes may run on any thread.</summary>
internal sealed class MeshBakery
{
    private readonly ConcurrentDictionary<(int MeshId, bool Convex), BakedMesh> _bakes = new();

    public BakedMesh Bake(Mesh mesh, bool convex) => Keep(BakedMesh.Build(mesh, convex));

    /// <summary>Keeps a bake as its mesh's newest; a bake of older data never replaces a newer one that was kept first.</summary>
    public BakedMesh Keep(BakedMesh baked) =>
        _bakes.AddOrUpdate((baked.MeshId, baked.Convex), baked,
            (_, existing) => existing.MeshVersion > baked.MeshVersion ? existing : baked);

    /// <summary>The newest finished bake, or one made now when there is none.</summary>
    public BakedMesh Take(Mesh mesh, bool convex) =>
        _bakes.TryGetValue((mesh.InstanceId, convex), out var baked) ? baked : Bake(mesh, convex);

    public void Clear() => _bakes.Clear();
}
