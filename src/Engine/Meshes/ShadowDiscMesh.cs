using System.Numerics;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Engine.Meshes;

/// <summary>
/// A flat disc at y = 0 facing +y, centred on the origin. Meshes carry no vertex colours, so the
/// soft rim comes from the material: the uv maps the disc onto the unit square (centre at 0.5, 0.5)
/// for a radial fade texture.
/// </summary>
internal static class ShadowDiscMesh
{
    [MeshGenerator("shadowDisc")]
    public static Mesh Generate(MeshParameters p)
    {
        float radius = p.Float("radius", 1f, 0.001f, 1000f);
        int segments = p.Int("segments", 32, 3, 512);

        var builder = new MeshBuilder();
        builder.AddLathe(0, segments, [[new(radius, 0f), new(0f, 0f)]]);
        builder.MapUv(v => new Vector2(v.X, v.Z) / (2f * radius) + new Vector2(0.5f));
        return builder.Build("shadowDisc");
    }
}
