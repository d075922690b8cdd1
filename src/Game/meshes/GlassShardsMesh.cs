using System.Numerics;
using ChainDerby.Engine.Meshes;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Game.meshes;

/// <summary>
/// Fragment `index` of a glass pane broken into columns × rows shards that tile it exactly. Shard
/// i lies in column i % columns (from −x) and row i / columns (from −y); its mesh is centred on
/// that cell's centre, so place the fragment object at
/// (((column + 0.5) / columns − 0.5) × width, ((row + 0.5) / rows − 0.5) × height, 0) under the
/// pane's centre. The cracks between cells wander by a seeded, repeatable jitter that neighbouring
/// shards agree on.
/// </summary>
public static class GlassShardsMesh
{
    // Cracks wander at most this share of a cell, which keeps every shard star-shaped about its centre.
    private const float Jitter = 0.22f;

    [MeshGenerator("glassShards")]
    public static Mesh Generate(MeshParameters p)
    {
        var size = GlassPaneMesh.PaneSize(p);
        int columns = p.Int("columns", 4, 1, 64);
        int rows = p.Int("rows", 3, 1, 64);
        int index = p.Int("index", 0, 0, int.MaxValue);
        int seed = p.Int("seed", 1, int.MinValue, int.MaxValue);
        if (index >= columns * rows)
        {
            throw new FormatException($"'index' must be below columns × rows = {columns * rows}, not {index}.");
        }

        var cell = new Vector2(size.X / columns, size.Y / rows);
        int column = index % columns, row = index / columns;
        var centre = new Vector2(((column + 0.5f) / columns - 0.5f) * size.X, ((row + 0.5f) / rows - 0.5f) * size.Y);
        // The outline counter-clockwise seen from +z, on a lattice of half cells: corners at even
        // steps, edge middles at odd ones.
        (int X, int Y)[] steps = [(0, 0), (1, 0), (2, 0), (2, 1), (2, 2), (1, 2), (0, 2), (0, 1)];
        var outline = steps
            .Select(s => Lattice(2 * column + s.X, 2 * row + s.Y, columns, rows, seed) * cell * 0.5f
                - new Vector2(size.X, size.Y) * 0.5f - centre)
            .ToArray();
        var builder = new MeshBuilder();
        AddPrism(builder, outline, size.Z * 0.5f);
        return builder.Build($"glassShard{index}");
    }

    /// <summary>A lattice point in half-cell units, moved off its place unless it lies on the pane's rim.</summary>
    private static Vector2 Lattice(int x, int y, int columns, int rows, int seed)
    {
        bool rimX = x == 0 || x == 2 * columns, rimY = y == 0 || y == 2 * rows;
        // Edge middles slide only across their edge, so the crack stays between the same two shards.
        bool onRowEdge = x % 2 == 1, onColumnEdge = y % 2 == 1;
        float dx = rimX || onRowEdge ? 0f : Noise(x, y, seed, 1);
        float dy = rimY || onColumnEdge ? 0f : Noise(x, y, seed, 2);
        return new Vector2(x + dx, y + dy);
    }

    /// <summary>A repeatable value in [−2 Jitter, 2 Jitter] half cells (± Jitter cells) from the lattice point.</summary>
    private static float Noise(int x, int y, int seed, int channel)
    {
        uint h = unchecked((uint)x * 73856093u ^ (uint)y * 19349663u ^ (uint)seed * 83492791u ^ (uint)channel * 2654435761u);
        h = unchecked((h ^ (h >> 16)) * 0x7feb352du);
        h = unchecked((h ^ (h >> 15)) * 0x846ca68bu);
        h ^= h >> 16;
        return (h / (float)uint.MaxValue * 2f - 1f) * 2f * Jitter;
    }

    /// <summary>Extrudes a polygon, star-shaped about the origin and counter-clockwise seen from +z, to z = ±halfThickness.</summary>
    private static void AddPrism(MeshBuilder builder, Vector2[] outline, float halfThickness)
    {
        var depth = new Vector3(0f, 0f, 2f * halfThickness);
        int n = outline.Length;
        foreach (float side in (float[])[1f, -1f])
        {
            int group = builder.NewGroup();
            int centre = builder.AddVertex(new Vector3(0f, 0f, side * halfThickness), new Vector2(0.5f), group);
            int first = builder.VertexCount;
            foreach (var point in outline)
            {
                builder.AddVertex(new Vector3(point, side * halfThickness), point, group);
            }
            for (int k = 0; k < n; k++)
            {
                int a = first + k, b = first + (k + 1) % n;
                if (side > 0f)
                {
                    builder.AddTriangle(0, centre, a, b);
                }
                else
                {
                    builder.AddTriangle(0, centre, b, a);
                }
            }
        }
        for (int k = 0; k < n; k++)
        {
            var from = new Vector3(outline[k], -halfThickness);
            // cross(edge, +z) is the outward side of a counter-clockwise outline.
            builder.AddPatch(0, from, new Vector3(outline[(k + 1) % n], -halfThickness) - from, depth);
        }
    }
}
