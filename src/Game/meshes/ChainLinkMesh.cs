using System.Numerics;
using ChainDerby.Engine.Meshes;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Game.meshes;

/// <summary>
/// One chain link centred on the origin: a round wire bent into a stadium, long along z and lying
/// in the x-z plane (turn every other link 90° about z to hang them).
/// </summary>
public static class ChainLinkMesh
{
    [MeshGenerator("chainLink")]
    public static Mesh Generate(MeshParameters p)
    {
        float length = p.Float("length", 0.6f, 0.01f, 100f);
        float width = p.Float("width", 0.36f, 0.01f, 100f);
        float wire = p.Float("thickness", 0.1f, 0.002f, 100f);
        int segments = p.Int("segments", 24, 8, 256);
        int sides = p.Int("sides", 8, 3, 64);
        if (width > length || wire >= width * 0.5f)
        {
            throw new FormatException($"A link needs width ({width}) at most its length ({length}) and a wire thinner than half its width, not {wire}.");
        }

        // The wire's centre line: two straights joined by half circles.
        float bend = (width - wire) * 0.5f;
        float straight = (length - wire) * 0.5f - bend;
        var frames = CentreLine(bend, straight, segments);
        float tube = wire * 0.5f;
        var builder = new MeshBuilder();
        builder.AddGrid(frames.Length - 1, sides, builder.NewGroup(), (i, j) =>
        {
            var (point, outward, along) = frames[i];
            // cross(along, cross(outward, along)) = outward, so the grid faces out.
            var binormal = Vector3.Cross(outward, along);
            float angle = 2f * MathF.PI * j / sides;
            return point + tube * (MathF.Cos(angle) * outward + MathF.Sin(angle) * binormal);
        }, 0);
        return builder.Build("chainLink");
    }

    /// <summary>Points of the centre line with their in-plane outward normal and direction; the last repeats the first.</summary>
    private static (Vector3 Point, Vector3 Outward, Vector3 Along)[] CentreLine(float bend, float straight, int segments)
    {
        // An even count puts a point on each bend's tip, so the link is as long as asked.
        int perBend = Math.Max(2, (segments / 2 - (straight > 0f ? 1 : 0)) & ~1);
        var frames = new List<(Vector3, Vector3, Vector3)>();
        foreach (float side in (float[])[1f, -1f])
        {
            if (straight > 0f)
            {
                frames.Add((new Vector3(side * bend, 0f, -side * straight), side * Vector3.UnitX, side * Vector3.UnitZ));
            }
            for (int k = 0; k < perBend; k++)
            {
                float angle = MathF.PI * k / perBend + (side > 0f ? 0f : MathF.PI);
                var outward = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
                frames.Add((new Vector3(0f, 0f, side * straight) + bend * outward, outward, new Vector3(-outward.Z, 0f, outward.X)));
            }
        }
        frames.Add(frames[0]);
        return [.. frames];
    }
}
