using System.Numerics;
using ChainDerby.Desktop.Rendering.Shadows;

namespace ChainDerby.Desktop.Tests.Rendering;

public sealed class PlanarShadowTests
{
    [Fact]
    public void ShadeShare_KeepsTheAmbientAndTheLitShadersShareOfTheSun_PerChannel()
    {
        // Straight down: the floor gets the whole sun; shade keeps the ambient and 0.3 of it.
        var share = PlanarShadows.ShadeShare(-Vector3.UnitY, new Vector3(0.6f, 0.6f, 0.2f), new Vector3(0.4f, 0.2f, 0.2f), 0.3f);

        Assert.Equal((0.4f + 0.18f) / 1.0f, share.X, 4);
        Assert.Equal((0.2f + 0.18f) / 0.8f, share.Y, 4);
        Assert.Equal((0.2f + 0.06f) / 0.4f, share.Z, 4);
        // A sun below the horizon lights no floor: nothing to take away.
        Assert.Equal(Vector3.One, PlanarShadows.ShadeShare(Vector3.UnitY, Vector3.One, new Vector3(0.3f), 0.3f));
        Assert.Equal(Vector3.One, PlanarShadows.ShadeShare(-Vector3.UnitY, Vector3.One, Vector3.Zero, 1f));
    }

    [Fact]
    public void Cluster_KeepsTheOutline_OfAFinelyCutSquare_InTwoTriangles()
    {
        // A 10 x 10 square cut into 8 x 8 cells (128 triangles); cells of 5.01 gather its corners
        // into four groups, one per quarter.
        var positions = new List<Vector3>();
        var indices = new List<int>();
        for (int z = 0; z <= 8; z++)
        {
            for (int x = 0; x <= 8; x++)
            {
                positions.Add(new Vector3(x * 1.25f, 0f, z * 1.25f));
            }
        }
        for (int z = 0; z < 8; z++)
        {
            for (int x = 0; x < 8; x++)
            {
                int a = z * 9 + x;
                indices.AddRange([a, a + 9, a + 1, a + 1, a + 9, a + 10]);
            }
        }

        var (kept, triangles) = ShadowMeshes.Cluster([.. positions], [.. indices], 5.01f);

        Assert.Equal(4, kept.Length);
        Assert.Equal(2, triangles.Length / 3);
        Assert.All(triangles, i => Assert.InRange(i, 0, kept.Length - 1));
    }

    [Fact]
    public void Cluster_DropsTrianglesThatCollapse_OrRepeatEitherWayRound()
    {
        Vector3[] positions = [new(0f, 0f, 0f), new(0.1f, 0f, 0f), new(4f, 0f, 0f), new(0f, 0f, 4f)];
        // One that collapses (two corners in one cell), one, and the same turned over.
        int[] indices = [0, 1, 2, 0, 2, 3, 0, 3, 2];

        var (_, triangles) = ShadowMeshes.Cluster(positions, indices, 1f);

        Assert.Equal(3, triangles.Length);
    }
}
