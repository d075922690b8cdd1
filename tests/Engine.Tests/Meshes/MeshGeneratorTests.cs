using System.Numerics;
using ChainDerby.Engine.Meshes;
using ChainDerby.Engine.Rendering;
using static ChainDerby.TestSupport.MeshChecks;

namespace ChainDerby.Engine.Tests.Meshes;

public sealed class MeshGeneratorTests
{
    // Closed shapes with the size their defaults should give (null: not checked).
    private static readonly (string Name, (string, object)[] Arguments, Vector3? Size)[] ClosedCases =
    [
        ("box", [], Vector3.One),
        ("carBody", [], new Vector3(4.12f, 2.2f, 8f)),
        ("carBody", [("vertexCount", 1500.0), ("length", 6.0), ("roofTaper", 1.0)], null),
        ("tyre", [], new Vector3(0.8f, 1.4f, 1.4f)),
        ("wheelHub", [], new Vector3(0.86f, 0.8f, 0.8f)),
        ("sphere", [], Vector3.One),
        ("sphere", [("segments", 7.0), ("diameter", 3.0)], null),
        ("chainLink", [], new Vector3(0.36f, 0.1f, 0.6f)),
        ("chainLink", [("length", 0.4), ("width", 0.4)], null),
        ("wall", [], new Vector3(40.4f, 8f, 1.6f)),
        ("pillar", [], new Vector3(4.7f, 10f, 4.7f)),
        ("arrowToken", [], new Vector3(1.6f, 2f, 1.6f)),
        ("arrowToken", [("direction", "down")], new Vector3(1.6f, 2f, 1.6f)),
        ("glassPane", [], new Vector3(10f, 5f, 0.2f)),
        ("glassShards", [("index", 0.0)], null),
        ("glassShards", [("index", 6.0), ("seed", 9.0)], null),
        ("glassShards", [("columns", 1.0), ("rows", 1.0)], new Vector3(10f, 5f, 0.2f)),
    ];

    // Flat markings and where they lie.
    private static readonly (string Name, float Height)[] FlatCases =
    [
        ("floor", 0f),
        ("floorLines", 0.02f),
        ("shadowDisc", 0f),
    ];

    public static TheoryData<string> Names => [.. MeshGenerators.Names];

    public static TheoryData<int> ClosedCaseIndices => [.. Enumerable.Range(0, ClosedCases.Length)];

    [Fact]
    public void EveryGenerator_IsCheckedAsClosedOrFlat()
    {
        var covered = ClosedCases.Select(c => c.Name).Concat(FlatCases.Select(c => c.Name)).ToHashSet();
        Assert.Subset(covered, MeshGenerators.Names.ToHashSet());
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Generator_BuildsSoundTriangles_WithOutwardNormals(string name)
    {
        var mesh = Generate(name);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Indices;
        Assert.Equal(v.Length, n.Length);
        Assert.Equal(v.Length, mesh.Uv.Length);
        Assert.NotEmpty(t);
        Assert.All(v, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)));
        Assert.All(n, normal => Assert.Equal(1f, normal.Length(), 1e-3f));
        for (int i = 0; i < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            Assert.True(a != b && b != c && c != a, $"{name}: triangle {i / 3} repeats a vertex");
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            Assert.True(face.Length() > 1e-7f, $"{name}: triangle {i / 3} has no area");
            // A vertex normal against its own face means the winding or the smoothing is inside out.
            Assert.True(Vector3.Dot(face, n[a] + n[b] + n[c]) > 0f, $"{name}: triangle {i / 3} faces against its normals");
        }
        var (min, max) = Bounds(v);
        Assert.True(Vector3.Distance(min, mesh.Bounds.Min) < 1e-3f && Vector3.Distance(max, mesh.Bounds.Max) < 1e-3f, $"{name}: stale bounds");
    }

    [Theory]
    [MemberData(nameof(ClosedCaseIndices))]
    public void ClosedGenerator_IsWatertight_WithPositiveVolume(int index)
    {
        var (name, arguments, size) = ClosedCases[index];
        var mesh = Generate(name, arguments);
        Assert.Equal("", string.Join("; ", UnpairedEdges(mesh).Take(6)));
        Assert.True(SignedVolume(mesh) > 0f, $"{name}: signed volume {SignedVolume(mesh)}");
        if (size is { } expected)
        {
            var (min, max) = Bounds(mesh.Vertices);
            Assert.True(Vector3.Distance(expected, max - min) < 1e-3f, $"{name}: size {max - min}, expected {expected}");
        }
    }

    [Theory]
    [InlineData("box", 1.0)]
    [InlineData("sphere", Math.PI / 6 * 0.97)]
    [InlineData("wall", 40 * 7.5 * 1.2 + 40.4 * 0.5 * 1.6)]
    [InlineData("glassPane", 10 * 5 * 0.2)]
    public void ClosedGenerator_EnclosesItsNominalVolume(string name, double volume) =>
        // The sphere's facets cut a few per cent off the round one.
        Assert.Equal(volume, SignedVolume(Generate(name)), volume * 0.02);

    [Fact]
    public void FlatGenerators_FaceUp_AtTheirHeight()
    {
        foreach (var (name, height) in FlatCases)
        {
            var mesh = Generate(name);
            Assert.All(mesh.Vertices, p => Assert.Equal(height, p.Y, 1e-5f));
            Assert.All(mesh.Normals, n => Assert.True(Vector3.Distance(n, Vector3.UnitY) < 1e-5f, $"{name}: normal {n}"));
            Assert.All(Triangles(mesh), f => Assert.True(Vector3.Cross(f.B - f.A, f.C - f.A).Y > 0f, $"{name} has a face turned down"));
        }
    }

    [Fact]
    public void ShadowDisc_CoversTheUnitCircle_WithUvOnTheUnitSquare()
    {
        var mesh = Generate("shadowDisc");
        float area = Triangles(mesh).Sum(f => Vector3.Cross(f.B - f.A, f.C - f.A).Length() / 2f);
        Assert.Equal(MathF.PI, area, 0.03f);
        Assert.All(mesh.Uv, uv => Assert.InRange(Vector2.Distance(uv, new Vector2(0.5f)), 0f, 0.5001f));
    }

    [Theory]
    [InlineData("up", 1f)]
    [InlineData("down", -1f)]
    public void ArrowToken_PointsItsTipTheWayAsked(string direction, float sign)
    {
        var v = Generate("arrowToken", ("direction", direction)).Vertices;
        // The tip is a lone point on the axis at the far end; the near end is the narrow shaft.
        static float Radius(Vector3 p) => new Vector2(p.X, p.Z).Length();
        Assert.Equal(0f, Radius(v.MaxBy(p => p.Y * sign)), 1e-4f);
        float foot = v.Min(p => p.Y * sign);
        Assert.All(v.Where(p => p.Y * sign < foot + 1e-4f), p => Assert.InRange(Radius(p), 0f, 0.6f * v.Max(Radius)));
    }
}
