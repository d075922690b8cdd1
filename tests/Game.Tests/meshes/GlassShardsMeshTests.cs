/*
 * Generates the glass pane's shards one by one, moves each to its cell and checks that together
 * they make up the whole pane. The volumes must add up to the pane's, which rules out gaps, and
 * sample points must each lie in exactly one front face, which rules out overlaps. A second test
 * checks that the seed alone decides the cut.
 */
using System.Numerics;
using static ChainDerby.TestSupport.MeshChecks;
using static ChainDerby.Game.Tests.meshes.GameMeshes;

namespace ChainDerby.Game.Tests.meshes;

public sealed class GlassShardsMeshTests
{
    [Theory]
    [InlineData(4, 3, 1)]
    [InlineData(5, 2, 77)]
    [InlineData(1, 4, -3)]
    public void Shards_AtTheirOffsets_TileThePane(int columns, int rows, int seed)
    {
        float width = 10f, height = 5f, thickness = 0.2f;
        float volume = 0f;
        var front = new List<(Vector2, Vector2, Vector2)>();
        for (int index = 0; index < columns * rows; index++)
        {
            var mesh = Generators.Generate("glassShards", ("columns", (double)columns), ("rows", (double)rows), ("index", (double)index), ("seed", (double)seed));
            int column = index % columns, row = index / columns;
            // Each mesh is centred on its own cell, so it needs the cell's centre added. In a 4 by
            // 3 grid, index 5 is column 1, row 1, and its centre is (-1.25, 0).
            var offset = new Vector3(((column + 0.5f) / columns - 0.5f) * width, ((row + 0.5f) / rows - 0.5f) * height, 0f);
            var (min, max) = Bounds(mesh.Vertices);
            // Centred on its own cell: within the jitter of a cell around the origin.
            Assert.True(Vector3.Abs((min + max) / 2f).X < 0.25f * width / columns && Vector3.Abs((min + max) / 2f).Y < 0.25f * height / rows);
            Assert.All(mesh.Vertices, p => Assert.True(MathF.Abs(p.X + offset.X) <= width / 2f + 1e-4f && MathF.Abs(p.Y + offset.Y) <= height / 2f + 1e-4f));
            volume += SignedVolume(mesh);
            // Keeps the triangles facing +Z; the back and the side walls would otherwise cover the
            // same points again.
            front.AddRange(Triangles(mesh).Where(f => Vector3.Cross(f.B - f.A, f.C - f.A).Z > 0f)
                .Select(f => (Flat(f.A + offset), Flat(f.B + offset), Flat(f.C + offset))));
        }
        Assert.Equal(width * height * thickness, volume, 1e-3f);
        // No overlaps: sample points of the pane each fall in exactly one shard's face.
        for (float x = -4.9f; x < 5f; x += 0.37f)
        {
            for (float y = -2.45f; y < 2.5f; y += 0.29f)
            {
                var point = new Vector2(x, y);
                // A count of 0 is a gap and 2 an overlap.
                Assert.Equal(1, front.Count(f => Inside(point, f)));
            }
        }
    }

    [Fact]
    public void Shards_DependOnTheSeed_Repeatably()
    {
        var a = Generators.Generate("glassShards", ("index", 5.0), ("seed", 3.0)).Vertices;
        Assert.Equal(a, Generators.Generate("glassShards", ("index", 5.0), ("seed", 3.0)).Vertices);
        Assert.NotEqual(a, Generators.Generate("glassShards", ("index", 5.0), ("seed", 4.0)).Vertices);
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    private static bool Inside(Vector2 p, (Vector2 A, Vector2 B, Vector2 C) f)
    {
        // Twice the signed area of a, b and p: positive when p lies to the left of the line from a
        // to b.
        static float Side(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        // The kept faces run counter-clockwise, so an inside point is to the left of all three
        // sides. A point exactly on an edge counts as outside.
        return Side(f.A, f.B, p) > 0f && Side(f.B, f.C, p) > 0f && Side(f.C, f.A, p) > 0f;
    }
}
