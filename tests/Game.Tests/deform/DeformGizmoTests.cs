/*
 * Checks which shapes MeshDeformer.DrawGizmos records in a DebugDraw, and which colour each gizmo
 * kind gets. The drawing tests build a started DeformFixture, set the deformer's debug fields and
 * pass it to the Draw helper, which returns the recorded shapes for comparison. Order matters in
 * these lists: boxes come before points.
 */
using System.Numerics;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Rendering;
using ChainDerby.Game.deform;
using static ChainDerby.Engine.Rendering.DebugDraw;

namespace ChainDerby.Game.Tests.deform;

public class DeformGizmoTests
{
    /// <summary>
    /// None and the undefined value 7 have no colour of their own and come out white.
    /// </summary>
    [Theory]
    [InlineData(MG_GizmoType.Chunk, 0f, 1f, 1f)]
    [InlineData(MG_GizmoType.Bounds, 1f, 0.92156863f, 0.015686275f)]
    [InlineData(MG_GizmoType.None, 1f, 1f, 1f)]
    [InlineData((MG_GizmoType)7, 1f, 1f, 1f)]
    public void GetGizmoColour_IsTheKindsColourAtHalfOpacity(MG_GizmoType type, float r, float g, float b)
    {
        Assert.Equal(new Colour(r, g, b, 0.5f), MeshDeformer.GetGizmoColour(type));
    }

    [Fact]
    public void WithTheDefaults_NothingIsDrawn()
    {
        Assert.Empty(Draw(new DeformFixture(TestMeshes.Sphere()).Deformer));
    }

    [Fact]
    public void DebugCubes_AreDrawnInTheirKindsColour_ThenThePoints()
    {
        var deformer = new DeformFixture(TestMeshes.Sphere()).Deformer;
        deformer.gizmoCubes.Add(new MG_GizmoCube(Vector3.One, new Vector3(2), MG_GizmoType.None));
        deformer.gizmoSpheres.Add(new Vector3(0, 3, 0));

        Assert.Equal(
        [
            new Shape(ShapeKind.Box, Vector3.One, new Vector3(2), 0f, new Colour(1, 1, 1, 0.5f)),
            new Shape(ShapeKind.Sphere, new Vector3(0, 3, 0), default, 0.01f, new Colour(0, 1, 1, 0.5f)),
        ], Draw(deformer));
    }

    [Fact]
    public void SpecificChunk_DrawsItsBoxAndVertices_InLocalSpace()
    {
        // At a scale of 3, world-space output would differ from the chunk's own box and vertices,
        // so plain equality below shows the drawing is in local space.
        var world = new DeformFixture(TestMeshes.Sphere(), scale: 3f);
        var deformer = world.Deformer;
        deformer.specificChunk = 0;
        // This cube must not appear: with a chunk chosen, the one box is the chunk's and the rest
        // are its vertices.
        deformer.gizmoCubes.Add(new MG_GizmoCube(Vector3.One, Vector3.One, MG_GizmoType.Chunk));
        var chunk = deformer.deformChunks[0];

        var shapes = Draw(deformer);

        Assert.Equal(new Shape(ShapeKind.Box, chunk.chunkBounds.Centre, chunk.chunkBounds.Size, 0f, MeshDeformer.GetGizmoColour(MG_GizmoType.Bounds)), shapes[0]);
        Assert.Equal(chunk.vertexIndexes.Select(i => deformer.currentVertices[i]), shapes.Skip(1).Select(s => s.A));
        Assert.All(shapes.Skip(1), s => Assert.Equal((ShapeKind.Sphere, 0.01f), (s.Kind, s.Radius)));
    }

    [Theory]
    [InlineData(-2)]
    [InlineData(int.MaxValue)]
    public void SpecificChunkOutOfRange_DrawsOnlyThePoints(int specificChunk)
    {
        var deformer = new DeformFixture(TestMeshes.Sphere()).Deformer;
        // Attribute arguments must be constants, so int.MaxValue is swapped here for the chunk
        // count, the first index past the end.
        deformer.specificChunk = specificChunk == int.MaxValue ? deformer.deformChunks.Count : specificChunk;
        deformer.gizmoCubes.Add(new MG_GizmoCube(Vector3.One, Vector3.One, MG_GizmoType.Chunk));
        deformer.gizmoSpheres.Add(Vector3.One);

        Assert.Equal([ShapeKind.Sphere], Draw(deformer).Select(s => s.Kind));
    }

    private static List<Shape> Draw(MeshDeformer deformer)
    {
        var draw = new DebugDraw();
        deformer.DrawGizmos(draw);
        return [.. draw.Shapes];
    }
}
