using System.Numerics;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Engine.Meshes;

/// <summary>
/// Faint markings for the floor, drawn with their own material: a grid of thin strips, a border
/// inset from the edge and a centre circle, all facing +y just above y = 0.
/// </summary>
internal static class FloorLinesMesh
{
    [MeshGenerator("floorLines")]
    public static Mesh Generate(MeshParameters p)
    {
        float size = p.Float("size", 300f, 1f, 100000f);
        float spacing = p.Float("spacing", 25f, 0.1f, 100000f);
        float line = p.Float("lineWidth", 0.3f, 0.001f, 100f);
        float lift = p.Float("lift", 0.02f, 0.001f, 10f);
        float border = p.Float("border", 4f, 0f, 100000f);
        float circle = p.Float("circle", 30f, 0f, 100000f);
        int segments = p.Int("segments", 64, 8, 512);

        var builder = new MeshBuilder();
        float half = size * 0.5f - border;
        if (half <= line)
        {
            throw new FormatException($"'border' ({border}) leaves no room for lines on a floor of size {size}.");
        }
        // Grid lines sit on multiples of the spacing, so the middle ones cross at the centre.
        int count = (int)MathF.Floor((half - line) / spacing);
        for (int k = -count; k <= count; k++)
        {
            AddStrip(builder, new Vector3(k * spacing, lift, -half), new Vector3(k * spacing, lift, half), line);
            AddStrip(builder, new Vector3(-half, lift, k * spacing), new Vector3(half, lift, k * spacing), line);
        }
        foreach (float side in (float[])[-1f, 1f])
        {
            AddStrip(builder, new Vector3(side * half, lift, -half), new Vector3(side * half, lift, half), line);
            AddStrip(builder, new Vector3(-half, lift, side * half), new Vector3(half, lift, side * half), line);
        }
        if (circle > line)
        {
            builder.AddLathe(0, segments, [[new(circle + line * 0.5f, lift), new(circle - line * 0.5f, lift)]]);
        }
        return builder.Build("floorLines");
    }

    /// <summary>A flat strip from one point to another, facing +y.</summary>
    private static void AddStrip(MeshBuilder builder, Vector3 from, Vector3 to, float width)
    {
        var along = to - from;
        var across = Vector3.Normalize(Vector3.Cross(along, Vector3.UnitY)) * width;
        builder.AddPatch(0, from - across * 0.5f, across, along);
    }
}
