using System.Numerics;
using ChainDerby.Engine.Meshes;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Game.meshes;

/// <summary>
/// A lumpy rock centred on the origin: a sphere of the given size pushed in and out by a few
/// smooth bumps chosen by the seed, so that boulders with different seeds differ.
/// </summary>
public static class BoulderMesh
{
    [MeshGenerator("boulder")]
    public static Mesh Generate(MeshParameters p)
    {
        var size = p.Vector("size", new Vector3(8f, 5f, 7f), 0.05f, 10000f);
        float lumps = p.Float("lumps", 0.18f, 0f, 0.5f);
        int seed = p.Int("seed", 1, 0, int.MaxValue);
        int segments = p.Int("segments", 14, 6, 128);

        var random = new Random(seed);
        var bumps = Enumerable.Range(0, 6)
            .Select(_ => (Direction: Vector3.Normalize(new Vector3(Signed(random), Signed(random), Signed(random)) + new Vector3(1e-3f)),
                Height: Signed(random) * lumps))
            .ToArray();
        var builder = new MeshBuilder();
        builder.AddLathe(0, segments, MeshShapes.Arc(Vector2.Zero, 0.5f, -90f, 90f, segments / 2));
        // A function of the position only: the lathe's seam and poles keep their vertices together.
        builder.Warp(0, v =>
        {
            var unit = v.Length() > 1e-6f ? Vector3.Normalize(v) : Vector3.UnitY;
            float scale = 1f + bumps.Sum(b => b.Height * MathF.Max(0f, Vector3.Dot(unit, b.Direction)));
            // A flat foot: the lowest part sits on the floor instead of rolling on a point.
            var stretched = v * scale * size;
            return stretched with { Y = MathF.Max(stretched.Y, -size.Y * 0.38f) };
        });
        return builder.Build("boulder");
    }

    private static float Signed(Random random) => (float)random.NextDouble() * 2f - 1f;
}
