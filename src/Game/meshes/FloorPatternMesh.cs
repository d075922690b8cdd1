using System.Numerics;
using ChainDerby.Engine.Meshes;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Game.meshes;

/// <summary>
/// A flat pattern painted on the arena floor, drawn with its own material just above y = 0 and
/// centred on the origin: checker tiles, concentric rings, stripes running along z, or a border of
/// blocks round the edge. A decal of plain geometry, so any floor shader draws it.
/// </summary>
public static class FloorPatternMesh
{
    [MeshGenerator("floorPattern")]
    public static Mesh Generate(MeshParameters p)
    {
        string pattern = p.Choice("pattern", "checker", "checker", "rings", "stripes", "border");
        float size = p.Float("size", 260f, 1f, 100000f);
        float spacing = p.Float("spacing", 25f, 0.5f, 100000f);
        // The share of each period painted: the ring or stripe width, the border's depth.
        float fill = p.Float("fill", 0.5f, 0.01f, 1f);
        float lift = p.Float("lift", 0.02f, 0.001f, 10f);
        int segments = p.Int("segments", 96, 8, 1024);

        float half = size * 0.5f;
        if (spacing > size)
        {
            throw new FormatException($"'spacing' ({spacing}) must not be more than 'size' ({size}).");
        }
        var builder = new MeshBuilder();
        switch (pattern)
        {
            case "checker":
                int cells = (int)MathF.Floor(size / spacing);
                float start = -cells * spacing * 0.5f;
                for (int i = 0; i < cells; i++)
                {
                    for (int j = (i + 1) % 2; j < cells; j += 2)
                    {
                        Square(builder, new Vector3(start + i * spacing, lift, start + j * spacing), spacing, spacing);
                    }
                }
                break;
            case "rings":
                for (float inner = spacing * (1f - fill); inner + spacing * fill <= half; inner += spacing)
                {
                    builder.AddLathe(0, segments, [[new(inner + spacing * fill, lift), new(inner, lift)]]);
                }
                break;
            case "stripes":
                int count = (int)MathF.Floor((half - spacing * fill * 0.5f) / spacing);
                for (int k = -count; k <= count; k++)
                {
                    Square(builder, new Vector3(k * spacing - spacing * fill * 0.5f, lift, -half), spacing * fill, size);
                }
                break;
            default:
                Border(builder, half, spacing, spacing * fill, lift);
                break;
        }
        return builder.Build("floorPattern-" + pattern);
    }

    /// <summary>Blocks of one spacing, every other one painted, in a band of the given depth inside the edge.</summary>
    private static void Border(MeshBuilder builder, float half, float spacing, float depth, float lift)
    {
        int blocks = (int)MathF.Floor(2f * half / spacing);
        float start = -blocks * spacing * 0.5f;
        for (int k = 0; k < blocks; k += 2)
        {
            float at = start + k * spacing;
            Square(builder, new Vector3(at, lift, half - depth), spacing, depth);
            Square(builder, new Vector3(at, lift, -half), spacing, depth);
            Square(builder, new Vector3(half - depth, lift, at), depth, spacing);
            Square(builder, new Vector3(-half, lift, at), depth, spacing);
        }
    }

    /// <summary>A rectangle from a corner along +x and +z, facing +y.</summary>
    private static void Square(MeshBuilder builder, Vector3 corner, float alongX, float alongZ) =>
        builder.AddPatch(0, corner, new Vector3(0f, 0f, alongZ), new Vector3(alongX, 0f, 0f));
}
