using System.Numerics;
using ChainDerby.Engine.Meshes;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Game.meshes;

/// <summary>
/// A car body: a rounded lower body, a cabin whose windows slope in toward the roof, and a bumper
/// at each end. Origin at the centre of the body's bottom, +z forward, +y up, +x right. Every
/// shell is cut into near-square cells and welded, so a dent anywhere has vertices to move.
/// Section 0 is paint (body, roof and pillars), 1 is trim (bumpers, window band, sills).
/// </summary>
public static class CarBodyMesh
{
    public const int Paint = 0;
    public const int Trim = 1;

    private const float BumperReach = 0.22f;
    private const float BumperDepth = 0.5f;

    [MeshGenerator("carBody")]
    public static Mesh Generate(MeshParameters p)
    {
        float length = p.Float("length", 8f, 2f, 100f);
        float width = p.Float("width", 4f, 1f, 100f);
        float height = p.Float("height", 2.2f, 0.8f, 100f);
        float cabinLength = p.Float("cabinLength", 0.5f, 0.1f, 0.9f);
        float cabinWidth = p.Float("cabinWidth", 0.86f, 0.3f, 1f);
        float cabinHeight = p.Float("cabinHeight", 0.48f, 0.1f, 0.8f);
        float cabinOffset = p.Float("cabinOffset", -0.06f, -0.4f, 0.4f);
        float roofTaper = p.Float("roofTaper", 0.7f, 0.2f, 1f);
        int vertexCount = p.Int("vertexCount", 2200, 300, 20000);

        float bodyTop = height * (1f - cabinHeight);
        float cabinRise = height - bodyTop;
        float bodyRadius = MathF.Min(0.3f, bodyTop * 0.3f);
        float cabinRadius = MathF.Min(0.22f, cabinRise * 0.3f);
        float bumperBottom = bodyTop * 0.15f, bumperTop = bodyTop * 0.55f;
        float bumperZ = length * 0.5f - BumperDepth * 0.5f;
        // The cabin starts inside the body, so its rounded foot never shows.
        float cabinBase = bodyTop - cabinRadius;
        float cabinZ = cabinOffset * length;
        float windowBottom = bodyTop + cabinRise * 0.1f, windowTop = height - cabinRise * 0.28f;

        var parts = new Part[]
        {
            new(new Vector3(0f, bodyTop * 0.5f, 0f), new Vector3(width, bodyTop, length - 2f * BumperReach), bodyRadius,
                c => c.Y < bodyTop * 0.12f ? Trim : Paint),
            new(new Vector3(0f, (cabinBase + height) * 0.5f, cabinZ), new Vector3(width * cabinWidth, height - cabinBase, length * cabinLength), cabinRadius,
                c => c.Y > windowBottom && c.Y < windowTop ? Trim : Paint, v => Taper(v, bodyTop, cabinRise, cabinZ, roofTaper)),
            new(new Vector3(0f, (bumperBottom + bumperTop) * 0.5f, bumperZ), new Vector3(width + 0.12f, bumperTop - bumperBottom, BumperDepth), 0.12f, _ => Trim),
            new(new Vector3(0f, (bumperBottom + bumperTop) * 0.5f, -bumperZ), new Vector3(width + 0.12f, bumperTop - bumperBottom, BumperDepth), 0.12f, _ => Trim),
        };
        float cell = CellFor(parts, vertexCount);

        var builder = new MeshBuilder(2);
        foreach (var part in parts)
        {
            int first = builder.VertexCount;
            float thinnest = MathF.Min(part.Size.X, MathF.Min(part.Size.Y, part.Size.Z));
            builder.AddBox(part.SectionAt, part.Centre, part.Size, Divisions(part.Size, cell), MathF.Min(part.Radius, thinnest * 0.45f));
            if (part.Warp is { } warp)
            {
                builder.Warp(first, warp);
            }
        }
        builder.Weld();
        builder.MapUv(v => new Vector2(v.Z / length + 0.5f, v.Y / height));
        return builder.Build("carBody");
    }

    /// <summary>Pulls the cabin in toward the roof: more along the length (windscreens) than across.</summary>
    private static Vector3 Taper(Vector3 v, float bodyTop, float cabinRise, float cabinZ, float roofTaper)
    {
        float t = Math.Clamp((v.Y - bodyTop) / cabinRise, 0f, 1f);
        float along = 1f - (1f - roofTaper) * t;
        float across = 1f - (1f - roofTaper) * 0.5f * t;
        return new Vector3(v.X * across, v.Y, cabinZ + (v.Z - cabinZ) * along);
    }

    /// <summary>The cell size whose welded vertex count comes closest to the target.</summary>
    private static float CellFor(Part[] parts, int target)
    {
        // The count only falls as cells grow, so bisect on it.
        float small = 0.005f, large = 50f;
        for (int i = 0; i < 60; i++)
        {
            float middle = MathF.Sqrt(small * large);
            if (VertexCount(parts, middle) > target)
            {
                small = middle;
            }
            else
            {
                large = middle;
            }
        }
        return Math.Abs(VertexCount(parts, small) - target) < Math.Abs(VertexCount(parts, large) - target) ? small : large;
    }

    private static int VertexCount(Part[] parts, float cell) =>
        parts.Sum(part =>
        {
            var d = Divisions(part.Size, cell);
            // A welded box grid: its whole lattice minus the lattice points strictly inside.
            return (int)((d.X + 1) * (d.Y + 1) * (d.Z + 1) - (d.X - 1) * (d.Y - 1) * (d.Z - 1));
        });

    private static Vector3 Divisions(Vector3 size, float cell) =>
        Vector3.Max(Vector3.One, new Vector3(MathF.Round(size.X / cell), MathF.Round(size.Y / cell), MathF.Round(size.Z / cell)));

    private sealed record Part(Vector3 Centre, Vector3 Size, float Radius, Func<Vector3, int> SectionAt, Func<Vector3, Vector3>? Warp = null);
}
