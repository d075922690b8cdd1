using System.Numerics;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Engine.Meshes;

/// <summary>
/// The arena floor: a square plate facing +y with its top at y = 0, centred on the origin. The uv
/// repeats every `tile` units so a texture tiles across it.
/// </summary>
internal static class FloorMesh
{
    [MeshGenerator("floor")]
    public static Mesh Generate(MeshParameters p)
    {
        float size = p.Float("size", 300f, 1f, 100000f);
        int divisions = p.Int("divisions", 10, 1, 256);
        float tile = p.Float("tile", 10f, 0.01f, 100000f);

        var builder = new MeshBuilder();
        float half = size * 0.5f;
        builder.AddPatch(0, new Vector3(-half, 0f, -half), new Vector3(0f, 0f, size), new Vector3(size, 0f, 0f), divisions, divisions);
        builder.MapUv(v => new Vector2(v.X, v.Z) / tile);
        return builder.Build("floor");
    }
}
