/*
 * Checks that a mesh can take new positions through a shape computed apart from it. BeginShape
 * makes the shape from the positions, Compute works out the rest and may run on a worker, and
 * SetShape installs the result; the steps must come in that order. The mesh must also keep its
 * triangles and uv in between, or SetShape refuses the shape. Make supplies a named mesh and Moved
 * the displaced positions.
 */
using System.Numerics;
using ChainDerby.Engine.Meshes;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Engine.Tests.Rendering;

public sealed class MeshShapeTests
{
    public static TheoryData<string> Meshes => ["sphere", "sphere without uv", "floor"];

    private static Mesh Make(string name)
    {
        var mesh = name == "floor" ? FloorMesh.Generate(MeshParameters.Empty) : SphereMesh.Generate(MeshParameters.Empty);
        if (name == "sphere without uv")
        {
            mesh.Uv = [];
        }
        return mesh;
    }

    /// <summary>Every vertex moved by its own small offset, as dents do.</summary>
    private static Vector3[] Moved(Mesh mesh)
    {
        // The fixed seed gives the same offsets on each run, each component between 0 and about
        // 0.05.
        var random = new Random(5);
        var moved = mesh.Vertices;
        for (int i = 0; i < moved.Length; i++)
        {
            moved[i] += new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * 0.05f;
        }
        return moved;
    }

    [Theory]
    [MemberData(nameof(Meshes))]
    public async Task AShapeMadeOnAWorker_InstallsWhatTheMeshsOwnComputeCallsMake_BitForBit(string name)
    {
        var computedHere = Make(name);
        // Cloned before Moved runs, so both meshes start from the same unmoved data.
        var installed = computedHere.Clone();
        var moved = Moved(computedHere);

        computedHere.Vertices = moved;
        computedHere.ComputeNormals();
        computedHere.ComputeBounds();
        var shape = installed.BeginShape(moved);
        // Read after BeginShape, so the check at the end shows that Compute and SetShape together
        // raise Version by exactly one.
        int version = installed.Version;
        await Task.Run(shape.Compute);
        installed.SetShape(shape);

        Assert.Equal(computedHere.Vertices, installed.Vertices);
        Assert.Equal(computedHere.Normals, installed.Normals);
        Assert.Equal(computedHere.Bounds, installed.Bounds);
        Assert.Equal(computedHere.Indices, installed.Indices);
        Assert.Equal(version + 1, installed.Version);
    }

    [Fact]
    public void BeginShape_CopiesThePositions_SoLaterEditsOfTheCallersArrayDoNotShow()
    {
        var mesh = Make("sphere");
        var moved = Moved(mesh);
        var shape = mesh.BeginShape(moved);
        var kept = (Vector3[])moved.Clone();

        // Done after BeginShape but before Compute: had the shape kept the caller's array, 99
        // would end up in the mesh.
        moved[0] = new Vector3(99f);
        shape.Compute();
        mesh.SetShape(shape);

        Assert.Equal(kept, mesh.Vertices);
    }

    [Theory]
    [InlineData("not computed")]
    [InlineData("triangles replaced since")]
    [InlineData("uv replaced since")]
    public void SetShape_RefusesAShapeItCannotTake_NamingTheMesh(string fault)
    {
        var mesh = Make("floor");
        var shape = mesh.BeginShape(mesh.Vertices);
        if (fault != "not computed")
        {
            shape.Compute();
        }
        if (fault == "triangles replaced since")
        {
            // The same triangles are handed back, so the refusal turns on the replacement itself
            // and not on changed values.
            mesh.SetIndices(mesh.Indices);
        }
        if (fault == "uv replaced since")
        {
            mesh.Uv = mesh.Uv;
        }
        var before = mesh.Vertices;

        var e = Assert.Throws<ArgumentException>(() => mesh.SetShape(shape));

        Assert.Contains("'floor'", e.Message);
        Assert.Equal(before, mesh.Vertices);
    }

    [Fact]
    public void BeginShape_WithAnotherVertexCount_IsRefused()
    {
        var mesh = Make("sphere");

        var e = Assert.Throws<ArgumentException>(() => mesh.BeginShape(new Vector3[mesh.VertexCount + 1]));

        Assert.Contains($"which has {mesh.VertexCount}", e.Message);
    }
}
