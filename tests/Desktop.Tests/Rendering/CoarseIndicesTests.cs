/*
 * Checks the cheaper index list that MeshCache derives from a mesh by merging nearby vertices. The
 * list is compared with the full one for triangle count, collapsed triangles, outline and facing.
 * Both lists index the same vertex array, so positions can be looked up in the same way for each.
 */
using System.Numerics;
using ChainDerby.Desktop.Rendering;
using ChainDerby.Engine.Meshes;
using ChainDerby.Game.meshes;
using EngineMesh = ChainDerby.Engine.Rendering.Mesh;

namespace ChainDerby.Desktop.Tests.Rendering;

public sealed class CoarseIndicesTests
{
    public static TheoryData<string> Meshes => ["carBody", "sphere"];

    /// <summary>
    /// Any name other than "carBody" gives the sphere, so a new entry in Meshes needs its own case
    /// here.
    /// </summary>
    private static EngineMesh Make(string name) => name == "carBody"
        ? CarBodyMesh.Generate(MeshParameters.Empty)
        : SphereMesh.Generate(MeshParameters.Empty);

    [Theory]
    [MemberData(nameof(Meshes))]
    public void CoarseList_HalvesTheTriangles_OnTheSameVertices_WithTheSameOutline_AndFacing(string name)
    {
        var mesh = Make(name);
        var positions = mesh.VertexData.Span;
        var normals = mesh.NormalData.Span;
        var full = mesh.IndexData.Span;

        // Coarser can return null; both meshes here are expected to yield a list.
        int[] coarse = MeshCache.Coarser(positions, normals, full)!;

        // At least one whole triangle, and at most half the indices of the full list.
        Assert.InRange(coarse.Length, 3, full.Length / 2);
        var fullMin = new Vector3(float.MaxValue);
        var fullMax = new Vector3(float.MinValue);
        // The bounds cover only vertices that the triangles use, which keeps the two outlines
        // comparable.
        foreach (int i in full)
        {
            (fullMin, fullMax) = (Vector3.Min(fullMin, positions[i]), Vector3.Max(fullMax, positions[i]));
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int t = 0; t < coarse.Length; t += 3)
        {
            // When two corners merge into one vertex the triangle has no area, so such triangles
            // must be left out of the list.
            Assert.True(coarse[t] != coarse[t + 1] && coarse[t + 1] != coarse[t + 2] && coarse[t] != coarse[t + 2]);
            for (int k = 0; k < 3; k++)
            {
                (min, max) = (Vector3.Min(min, positions[coarse[t + k]]), Vector3.Max(max, positions[coarse[t + k]]));
            }
        }
        // Kept vertices are real ones, so the outline shrinks by less than the coarsest grid cell.
        float cell = MathF.Max(MathF.Max(fullMax.X - fullMin.X, fullMax.Y - fullMin.Y), fullMax.Z - fullMin.Z) / 4f;
        Assert.True(Vector3.Distance(min, fullMin) <= cell && Vector3.Distance(max, fullMax) <= cell, $"{min}..{max} against {fullMin}..{fullMax}");
        // Winding is kept: about as many triangles face away from the centre as in the full list.
        Assert.InRange(FacingOut(positions, coarse, mesh.Bounds.Centre), FacingOut(positions, full, mesh.Bounds.Centre) - 0.05, 1.0);
    }

    /// <summary>
    /// Gives the share of triangles whose normal, taken from the winding, points away from the
    /// centre. Swapping two corners turns the normal round and lowers the share. Parts of a
    /// hollowed shape may rightly face inward, so the caller compares two shares.
    /// </summary>
    private static double FacingOut(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> triangles, Vector3 centre)
    {
        int outward = 0;
        for (int t = 0; t < triangles.Length; t += 3)
        {
            var (a, b, c) = (positions[triangles[t]], positions[triangles[t + 1]], positions[triangles[t + 2]]);
            outward += Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f - centre) > 0f ? 1 : 0;
        }
        // Dividing by 3.0 keeps the fraction: 36 indices are 12 triangles, and 9 facing out give
        // 0.75.
        return outward / (triangles.Length / 3.0);
    }
}
