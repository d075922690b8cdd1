/*
 * Checks the two ways a mesh changes its level of detail. FinerSphere first has to recognise a
 * sphere from its vertices and normals, then splits its triangles and puts the new vertices on the
 * same sphere; MeshCache.Coarser goes the other way and picks fewer triangles over the vertices
 * already there. Generated game meshes serve as input.
 */
using System.Numerics;
using ChainDerby.Desktop.Rendering;
using ChainDerby.Engine.Meshes;
using ChainDerby.Game.meshes;
using EngineMesh = ChainDerby.Engine.Rendering.Mesh;

namespace ChainDerby.Desktop.Tests.Rendering;

public sealed class DetailLevelTests
{
    [Fact]
    public void ABall_SplitsFiner_OntoItsSphere_FacingOut_AndACarBodyDoesNot()
    {
        var ball = SphereMesh.Generate(MeshParameters.Empty);
        var centre = ball.Bounds.Centre;
        float radius = Vector3.Distance(ball.VertexData.Span[0], centre);

        // The check matters because splitting pushes vertices out to one radius, which would spoil
        // any other shape.
        Assert.True(FinerSphere.IsSphere(ball.VertexData.Span, ball.NormalData.Span, centre));
        var (positions, normals, sections) = FinerSphere.Of(ball.VertexData.Span, centre, [ball.IndexData.ToArray()]);

        var finer = Assert.Single(sections);
        // Each triangle becomes four, so the index count grows by the same factor.
        Assert.Equal(ball.IndexData.Length * 4, finer.Length);
        for (int i = 0; i < positions.Length; i++)
        {
            Assert.Equal(radius, Vector3.Distance(positions[i], centre), 3);
            Assert.True(Vector3.Dot(normals[i], Vector3.Normalize(positions[i] - centre)) > 0.999f);
        }
        // Every new triangle keeps its parent's winding: it faces out of the ball.
        for (int t = 0; t < finer.Length; t += 3)
        {
            var (a, b, c) = (positions[finer[t]], positions[finer[t + 1]], positions[finer[t + 2]]);
            var area = Vector3.Cross(b - a, c - a);
            // Triangles with almost no area are let through, since their cross product is too
            // short to give a direction.
            Assert.True(area.LengthSquared() < 1e-12f || Vector3.Dot(area, (a + b + c) / 3f - centre) > 0f, $"triangle {t / 3} faces in");
        }

        var body = CarBodyMesh.Generate(MeshParameters.Empty);
        Assert.False(FinerSphere.IsSphere(body.VertexData.Span, body.NormalData.Span, body.Bounds.Centre));
    }

    public static TheoryData<string> FarMeshes => ["carBody", "tyre"];

    [Theory]
    [MemberData(nameof(FarMeshes))]
    public void TheFarLevel_KeepsAFifthOfTheTriangles_OrFewer_OnTheSameVertices(string name)
    {
        EngineMesh mesh = name == "carBody" ? CarBodyMesh.Generate(MeshParameters.Empty) : TyreMesh.Generate(MeshParameters.Empty);
        var full = mesh.IndexData.Span;

        int[] far = MeshCache.Coarser(mesh.VertexData.Span, [], full, 0.2f)!;

        // The lower bound of 36 indices, 12 triangles, catches a mesh simplified away to almost
        // nothing.
        Assert.InRange(far.Length, 3 * 12, full.Length / 5);
        // The far level has only indices of its own, so each must point into the full mesh's
        // vertices.
        Assert.All(far, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
    }
}
