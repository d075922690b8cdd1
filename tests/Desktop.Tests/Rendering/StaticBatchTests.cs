/*
 * Checks how StaticBatch tells flat-shaded sections from smooth ones, which decides where light
 * can be worked out per vertex. A section is flat when the three corners of each triangle share
 * one normal.
 */
using System.Numerics;
using ChainDerby.Desktop.Rendering;
using ChainDerby.Engine.Meshes;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Desktop.Tests.Rendering;

public sealed class StaticBatchTests
{
    public static TheoryData<string, bool> Surfaces => new()
    {
        { "floor", true },
        { "wall", true },
        { "box", true },
        { "sphere", false },
        { "pillar", false },
        { "a box whose one corner is smoothed", false },
    };

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void OnlySectionsOfFlatTriangles_AreDrawnWithTheLightWorkedOutPerVertex(string name, bool flat)
    {
        // The smoothed box has no case of its own; it falls through to the plain box and is
        // altered below.
        var mesh = name switch
        {
            "floor" => FloorMesh.Generate(MeshParameters.Empty),
            "wall" => WallMesh.Generate(MeshParameters.Empty),
            "sphere" => SphereMesh.Generate(MeshParameters.Empty),
            "pillar" => PillarMesh.Generate(MeshParameters.Empty),
            _ => BoxMesh.Create(Vector3.One),
        };
        var normals = mesh.Normals;
        if (name.StartsWith("a box whose", StringComparison.Ordinal))
        {
            // A slight tilt of one normal is enough to end flatness.
            normals[0] = Vector3.Normalize(normals[0] + new Vector3(0.01f, 0.01f, 0.01f));
        }

        // The same answer is expected of each section, so the altered vertex must be used by every
        // section of the box.
        Assert.All(Enumerable.Range(0, mesh.SectionCount), s =>
        {
            var d = mesh.Section(s);
            Assert.Equal(flat, StaticBatch.AllFlat(normals, mesh.IndexData.Span.Slice(d.IndexStart, d.IndexCount)));
        });
    }
}
