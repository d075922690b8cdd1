using System.Runtime.CompilerServices;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Engine.Physics;

/// <summary>
/// Collision bakes of the meshes a scene source keeps across loads (generated content meshes,
/// which nothing writes to): a scene loaded again takes the hull it sampled before instead of
/// sampling it anew in its first frame. A bake is of one mesh version, so a mesh written after
/// all is baked again.
/// </summary>
internal static class KeptBakes
{
    private static readonly ConditionalWeakTable<Mesh, Slot> Slots = new();

    /// <summary>From now on the mesh's bakes are kept for as long as the mesh lives.</summary>
    public static void Keep(Mesh mesh) => Slots.TryAdd(mesh, new Slot());

    /// <summary>The kept bake of the mesh as it is now, made now when there is none; null for a mesh not kept.</summary>
    public static BakedMesh? Take(Mesh mesh, bool convex) => Slots.TryGetValue(mesh, out var slot) ? slot.Take(mesh, convex) : null;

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
                if (bake is null || bake.MeshVersion != mesh.Version)
                {
                    bake = BakedMesh.Build(mesh, convex);
                }
                return bake;
            }
        }
    }
}
