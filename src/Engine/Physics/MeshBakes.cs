using System.Runtime.CompilerServices;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Engine.Physics;

/// <summary>
/// Collision bakes by mesh: each mesh's newest finished bake, hull and triangles, kept for as long
/// as the mesh lives. One per scene source, handed to each world it builds, so a scene loaded
/// again takes the hulls of the meshes the source kept (which nothing writes) instead of sampling
/// them anew in its first frame. Safe on any thread.
/// </summary>
internal sealed class MeshBakes
{
    private readonly ConditionalWeakTable<Mesh, Slot> _slots = new();

    /// <summary>The newest finished bake of the mesh, or one made now when there is none.</summary>
    public BakedMesh Take(Mesh mesh, bool convex) => _slots.GetOrCreateValue(mesh).Take(mesh, convex);

    /// <summary>Keeps a bake as its mesh's newest; a bake of older data never replaces a newer one kept first.</summary>
    public void Keep(BakedMesh bake) => _slots.GetOrCreateValue(bake.Mesh).Keep(bake);

    private sealed class Slot
    {
        private readonly Lock _lock = new();
        private BakedMesh? _hull;
        private BakedMesh? _triangles;

        public BakedMesh Take(Mesh mesh, bool convex)
        {
            lock (_lock)
            {
                ref var bake = ref convex ? ref _hull : ref _triangles;
                return bake ??= BakedMesh.Of(mesh, convex);
            }
        }

        public void Keep(BakedMesh bake)
        {
            lock (_lock)
            {
                ref var kept = ref bake.Convex ? ref _hull : ref _triangles;
                if (kept is null || kept.MeshVersion <= bake.MeshVersion)
                {
                    kept = bake;
                }
            }
        }
    }
}
