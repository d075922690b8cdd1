using System.Collections.Concurrent;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Engine.Physics;

/// <summary>Finished collision-mesh bakes by mesh instance id and convex flag; bakes may run on any thread.</summary>
internal sealed class MeshBakery
{
    private readonly ConcurrentDictionary<(int MeshId, bool Convex), BakedMesh> _bakes = new();

    public BakedMesh Bake(Mesh mesh, bool convex)
    {
        var baked = BakedMesh.Build(mesh, convex);
        // A slow bake of older data must not replace a newer one that finished first.
        return _bakes.AddOrUpdate((mesh.InstanceId, convex), baked,
            (_, existing) => existing.MeshVersion > baked.MeshVersion ? existing : baked);
    }

    /// <summary>The newest finished bake, or one made now when there is none.</summary>
    public BakedMesh Take(Mesh mesh, bool convex) =>
        _bakes.TryGetValue((mesh.InstanceId, convex), out var baked) ? baked : Bake(mesh, convex);

    public void Clear() => _bakes.Clear();
}
