/*
 * Checks the generated car body for what denting and painting need. Vertices must be many and
 * evenly spread, so that a dent has something to move; edges must be shared, so that the shell
 * does not open; and the shape must sit centred on its origin, with paint and trim in separate
 * sections. Each test generates its own mesh, so moving vertices in one cannot affect another.
 */
using System.Numerics;
using static ChainDerby.TestSupport.MeshChecks;
using static ChainDerby.Game.Tests.meshes.GameMeshes;

namespace ChainDerby.Game.Tests.meshes;

public sealed class CarBodyMeshTests
{
    [Fact]
    public void CarBody_HasEnoughEvenlySpreadVertices_InPaintAndTrim()
    {
        var mesh = Generators.Generate("carBody");
        Assert.InRange(mesh.VertexCount, 1500, 3000);
        Assert.Equal(2, mesh.SectionCount);
        Assert.NotEmpty(mesh.GetIndices(0));
        Assert.NotEmpty(mesh.GetIndices(1));
        var gaps = NearestNeighbourGaps(mesh.Vertices);
        // A big face left as one quad would leave a vertex far from all others.
        Assert.True(gaps.Max() < 2f * gaps.Average(), $"largest gap {gaps.Max()}, mean {gaps.Average()}");
        Assert.True(gaps.Max() < 0.4f, $"largest gap {gaps.Max()}");
    }

    [Theory]
    [InlineData(1500)]
    [InlineData(2200)]
    [InlineData(3000)]
    [InlineData(6000)]
    public void CarBody_LandsNearTheVertexCountAsked(int target)
    {
        var mesh = Generators.Generate("carBody", ("vertexCount", (double)target));
        // Within a tenth either way: asking for 2200 allows 1980 to 2420.
        Assert.InRange(mesh.VertexCount, target * 0.9, target * 1.1);
    }

    [Fact]
    public void CarBody_IsWeldedIntoShells_SoDentsCannotTearIt()
    {
        var mesh = Generators.Generate("carBody");
        // Edges are matched by vertex index, so corners that merely lie at the same place do not
        // count as joined.
        Assert.Empty(UnpairedEdges(mesh, byIndex: true));
        // Push every vertex near the front-left corner inward: the shells stay closed and keep volume.
        var v = mesh.Vertices;
        var impact = new Vector3(-2f, 0.6f, 3.5f);
        for (int i = 0; i < v.Length; i++)
        {
            float d = Vector3.Distance(v[i], impact);
            if (d < 1.2f)
            {
                // The push is level and towards the middle of the car, and fades with distance:
                // 0.48 at the impact point, 0.2 at a distance of 0.7 and nothing at 1.2.
                v[i] += Vector3.Normalize(-impact with { Y = 0f }) * 0.4f * (1.2f - d);
            }
        }
        float before = SignedVolume(mesh);
        mesh.Vertices = v;
        Assert.Empty(UnpairedEdges(mesh, byIndex: true));
        // A dent may only take volume away, and no more than a tenth of it.
        Assert.InRange(SignedVolume(mesh), before * 0.9f, before);
    }

    [Fact]
    public void CarBody_SitsOnItsOrigin_FacingPlusZ_WithTrimAtTheEndsAndPaintOnTheRoof()
    {
        var mesh = Generators.Generate("carBody");
        var (min, max) = Bounds(mesh.Vertices);
        Assert.Equal(0f, min.Y, 1e-4f);
        Assert.Equal(0f, (min.X + max.X) / 2f, 1e-4f);
        Assert.Equal(0f, (min.Z + max.Z) / 2f, 1e-4f);
        var v = mesh.Vertices;
        // Section 0 is the paint and section 1 the trim.
        var paint = mesh.GetIndices(0).Select(i => v[i]).ToArray();
        var trim = mesh.GetIndices(1).Select(i => v[i]).ToArray();
        Assert.Equal(max.Z, trim.Max(p => p.Z), 1e-4f);
        Assert.Equal(max.Y, paint.Max(p => p.Y), 1e-4f);
        // The windows slope: the roof is shorter than the cabin's foot.
        var roof = paint.Where(p => p.Y > max.Y - 0.01f).ToArray();
        // The limit is 3.2, four fifths of a cabin foot 4 long.
        Assert.True(roof.Max(p => p.Z) - roof.Min(p => p.Z) < 0.8f * 4f, "roof not tapered");
    }
}
