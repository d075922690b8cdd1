/*
 * Builds the engine's own meshes by name and checks their geometry. The generators are split into
 * two tables, closed solids and flat markings, and one test makes sure that no engine generator is
 * missing from both. Closed ones must be watertight with the expected size and volume, flat ones
 * must lie level and face up. The triangle checks themselves come from MeshChecks.
 */
using System.Numerics;
using ChainDerby.Engine.Meshes;
using ChainDerby.Engine.Rendering;
using static ChainDerby.TestSupport.MeshChecks;

namespace ChainDerby.Engine.Tests.Meshes;

public sealed class MeshGeneratorTests
{
    /// <summary>
    /// No extra assemblies are given, so Names holds the engine's generators and none of this
    /// assembly's probes.
    /// </summary>
    private static readonly MeshGenerators Engine = new([]);

    // Closed shapes with the size their defaults should give (null: not checked).
    private static readonly (string Name, (string, object)[] Arguments, Vector3? Size)[] ClosedCases =
    [
        ("box", [], Vector3.One),
        ("sphere", [], Vector3.One),
        ("sphere", [("segments", 7.0), ("diameter", 3.0)], null),
        ("wall", [], new Vector3(40.4f, 8f, 1.6f)),
        ("wall", [("postSpacing", 10.0), ("bandHeight", 1.0)], new Vector3(40.4f, 8.6f, 2f)),
        ("pillar", [], new Vector3(4.7f, 10f, 4.7f)),
        ("glassPane", [], new Vector3(10f, 5f, 0.2f)),
    ];

    // Flat markings and where they lie.
    private static readonly (string Name, float Height)[] FlatCases =
    [
        ("floor", 0f),
        ("floorLines", 0.02f),
        ("shadowDisc", 0f),
    ];

    public static TheoryData<string> Names => [.. Engine.Names];

    /// <summary>
    /// Rows are handed over as indices into the table, which keeps the theory data to plain
    /// integers where the cases hold arrays and nullable vectors.
    /// </summary>
    public static TheoryData<int> ClosedCaseIndices => [.. Enumerable.Range(0, ClosedCases.Length)];

    [Fact]
    public void EveryGenerator_IsCheckedAsClosedOrFlat()
    {
        var covered = ClosedCases.Select(c => c.Name).Concat(FlatCases.Select(c => c.Name)).ToHashSet();
        // The first argument is the superset: a generator added to the engine fails here until it
        // is entered in one of the tables.
        Assert.Subset(covered, Engine.Names.ToHashSet());
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Generator_BuildsSoundTriangles_WithOutwardNormals(string name) => AssertSoundTriangles(Engine.Generate(name), name);

    [Theory]
    [MemberData(nameof(ClosedCaseIndices))]
    public void ClosedGenerator_IsWatertight_WithPositiveVolume(int index)
    {
        var (name, arguments, size) = ClosedCases[index];
        AssertClosed(Engine.Generate(name, arguments), name, size);
    }

    /// <summary>
    /// Volumes follow from the default sizes. The wall is a 40 × 7.5 × 1.2 body plus a 40.4 × 0.5 ×
    /// 1.6 band, 360 + 32.32 = 392.32, and a round sphere of diameter 1 holds π/6. The test allows
    /// 2 per cent either way.
    /// </summary>
    [Theory]
    [InlineData("box", 1.0)]
    [InlineData("sphere", Math.PI / 6 * 0.97)]
    [InlineData("wall", 40 * 7.5 * 1.2 + 40.4 * 0.5 * 1.6)]
    [InlineData("glassPane", 10 * 5 * 0.2)]
    public void ClosedGenerator_EnclosesItsNominalVolume(string name, double volume) =>
        // The sphere's facets cut a few per cent off the round one.
        Assert.Equal(volume, SignedVolume(Engine.Generate(name)), volume * 0.02);

    [Fact]
    public void FlatGenerators_FaceUp_AtTheirHeight()
    {
        foreach (var (name, height) in FlatCases)
        {
            var mesh = Engine.Generate(name);
            Assert.All(mesh.Vertices, p => Assert.Equal(height, p.Y, 1e-5f));
            Assert.All(mesh.Normals, n => Assert.True(Vector3.Distance(n, Vector3.UnitY) < 1e-5f, $"{name}: normal {n}"));
            // The stored normals could be right while the corner order is wrong, so the winding is
            // checked from the corners: the cross product of two edges must point up.
            Assert.All(Triangles(mesh), f => Assert.True(Vector3.Cross(f.B - f.A, f.C - f.A).Y > 0f, $"{name} has a face turned down"));
        }
    }

    [Fact]
    public void ShadowDisc_CoversTheUnitCircle_WithUvOnTheUnitSquare()
    {
        var mesh = Engine.Generate("shadowDisc");
        // Half the cross product's length is a triangle's area. The sum may miss π by 0.03, which
        // a regular polygon inscribed in the unit circle meets from 27 sides on.
        float area = Triangles(mesh).Sum(f => Vector3.Cross(f.B - f.A, f.C - f.A).Length() / 2f);
        Assert.Equal(MathF.PI, area, 0.03f);
        Assert.All(mesh.Uv, uv => Assert.InRange(Vector2.Distance(uv, new Vector2(0.5f)), 0f, 0.5001f));
    }
}
