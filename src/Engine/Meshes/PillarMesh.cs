using System.Numerics;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Engine.Meshes;

/// <summary>
/// A round column along y centred on the origin, with a wider ring at its foot and its top.
/// Section 0 is the column, 1 the rings.
/// </summary>
internal static class PillarMesh
{
    [MeshGenerator("pillar")]
    public static Mesh Generate(MeshParameters p)
    {
        float radius = p.Float("radius", 2f, 0.05f, 1000f);
        float height = p.Float("height", 10f, 0.1f, 1000f);
        int segments = p.Int("segments", 20, 3, 256);
        float ringHeight = MathF.Min(p.Float("capHeight", 0.6f, 0.01f, 100f), height * 0.25f);
        float ringRadius = radius + p.Float("overhang", 0.35f, 0f, 100f);

        float top = height * 0.5f;
        var builder = new MeshBuilder(2);
        // The column ends inside the rings: a column face level with a ring's flickered through it.
        builder.AddLathe(0, segments, Cylinder(radius, -top + ringHeight * 0.5f, top - ringHeight * 0.5f));
        builder.AddLathe(1, segments, Cylinder(ringRadius, -top, -top + ringHeight));
        builder.AddLathe(1, segments, Cylinder(ringRadius, top - ringHeight, top));
        return builder.Build("pillar");
    }

    private static Vector2[][] Cylinder(float radius, float bottom, float top) =>
    [
        [new(0f, bottom), new(radius, bottom)],
        [new(radius, bottom), new(radius, top)],
        [new(radius, top), new(0f, top)],
    ];
}
