/*
 * Holds the checks that apply across the game's mesh generators: sound triangles, closed shapes of
 * the expected size, and clear refusals of bad arguments. The names are taken from the registered
 * generators, so a new one is picked up by the triangle test at once, while the closed shapes come
 * from a table kept here. Two more tests cover the direction of the arrow and the coverage of the
 * floor patterns.
 */
using System.Numerics;
using ChainDerby.Engine.Meshes;
using static ChainDerby.TestSupport.MeshChecks;
using static ChainDerby.Game.Tests.meshes.GameMeshes;

namespace ChainDerby.Game.Tests.meshes;

public sealed class MeshGeneratorTests
{
    // Closed shapes with the size their defaults should give (null: not checked).
    private static readonly (string Name, (string, object)[] Arguments, Vector3? Size)[] ClosedCases =
    [
        ("carBody", [], new Vector3(4.12f, 2.2f, 8f)),
        ("carBody", [("vertexCount", 1500.0), ("length", 6.0), ("roofTaper", 1.0)], null),
        ("tyre", [], new Vector3(0.8f, 1.4f, 1.4f)),
        ("wheelHub", [], new Vector3(0.86f, 0.8f, 0.8f)),
        ("chainLink", [], new Vector3(0.36f, 0.1f, 0.6f)),
        ("chainLink", [("length", 0.4), ("width", 0.4)], null),
        ("arrowToken", [], new Vector3(1.6f, 2f, 1.6f)),
        ("arrowToken", [("direction", "down")], new Vector3(1.6f, 2f, 1.6f)),
        ("giftRibbon", [], null),
        ("glassShards", [("index", 0.0)], null),
        ("glassShards", [("index", 6.0), ("seed", 9.0)], null),
        ("glassShards", [("columns", 1.0), ("rows", 1.0)], new Vector3(10f, 5f, 0.2f)),
        ("pineTree", [], null),
        ("pineTree", [("tiers", 1.0)], null),
        ("boulder", [], null),
        ("boulder", [("seed", 5.0), ("lumps", 0.5)], null),
        ("lampPost", [], null),
    ];

    /// <summary>The generators the game brings: the engine alone knows none of them.</summary>
    private static IEnumerable<string> GameNames => Generators.Names.Except(new MeshGenerators([]).Names);

    /// <summary>
    /// Computed from what is registered, so each generator gets a test of its own without being
    /// listed.
    /// </summary>
    public static TheoryData<string> Names => [.. GameNames];

    /// <summary>
    /// The theory receives only a position in the table, so a failing case is found by counting its
    /// rows from 0.
    /// </summary>
    public static TheoryData<int> ClosedCaseIndices => [.. Enumerable.Range(0, ClosedCases.Length)];

    /// <summary>
    /// A new generator fails this test until its name is added in order and a closed case is
    /// written for it.
    /// </summary>
    [Fact]
    public void TheGamesGenerators_AreTheContentsNames_AndEachIsCheckedClosed()
    {
        Assert.Equal(["arrowToken", "boulder", "carBody", "chainLink", "floorPattern", "giftRibbon", "glassShards", "lampPost", "pineTree", "tyre", "wheelHub"], GameNames);
        // The floor pattern is a flat decal: the only one not closed.
        Assert.Equal(["floorPattern"], GameNames.Except(ClosedCases.Select(c => c.Name)));
    }

    /// <summary>
    /// Runs with default arguments only; other settings are covered by the closed cases.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void Generator_BuildsSoundTriangles_WithOutwardNormals(string name) => AssertSoundTriangles(Generators.Generate(name), name);

    [Theory]
    [MemberData(nameof(ClosedCaseIndices))]
    public void ClosedGenerator_IsWatertight_WithPositiveVolume(int index)
    {
        // Where the size is null, only closedness and volume are checked.
        var (name, arguments, size) = ClosedCases[index];
        AssertClosed(Generators.Generate(name, arguments), name, size);
    }

    /// <summary>
    /// Each row breaks one argument and leaves the others at their defaults, which some messages
    /// depend on. The default pane has 12 shards, so index 12 is the first one out of range; the
    /// default link is 0.36 wide, so its wire must stay under 0.18; and the default floor size of
    /// 260 is less than a spacing of 500.
    /// </summary>
    [Theory]
    [InlineData("carBody", "length", "long", "'length' must be a number, not the string \"long\"")]
    [InlineData("carBody", "vertexCount", 2200.5, "'vertexCount' must be a whole number")]
    [InlineData("carBody", "vertexCount", 10.0, "'vertexCount' must be between 300 and 20000, not 10")]
    [InlineData("tyre", "width", -1.0, "'width' must be between")]
    [InlineData("arrowToken", "direction", "left", "'direction' must be one of \"up\", \"down\", not \"left\"")]
    [InlineData("arrowToken", "direction", true, "'direction' must be a string")]
    [InlineData("glassShards", "index", 12.0, "'index' must be below columns × rows = 12, not 12")]
    [InlineData("chainLink", "thickness", 0.3, "wire thinner than half its width")]
    [InlineData("floorPattern", "pattern", "dots", "'pattern' must be one of \"checker\", \"rings\", \"stripes\", \"border\", not \"dots\"")]
    [InlineData("floorPattern", "spacing", 500.0, "'spacing' (500) must not be more than 'size' (260)")]
    [InlineData("boulder", "size", 3.0, "'size' must be a vector")]
    public void BadArgument_FailsWithAClearMessage(string generator, string argument, object value, string message) =>
        Generators.AssertRefused(generator, argument, value, message);

    [Theory]
    [InlineData("up", 1f)]
    [InlineData("down", -1f)]
    public void ArrowToken_PointsItsTipTheWayAsked(string direction, float sign)
    {
        var v = Generators.Generate("arrowToken", ("direction", direction)).Vertices;
        // The tip is a lone point on the axis at the far end; the near end is the narrow shaft.
        static float Radius(Vector3 p) => new Vector2(p.X, p.Z).Length();
        // Multiplying by the sign turns the arrow that points down the right way up, so the same
        // check finds the tip of both.
        Assert.Equal(0f, Radius(v.MaxBy(p => p.Y * sign)), 1e-4f);
        float foot = v.Min(p => p.Y * sign);
        // All vertices at the foot must lie within 0.6 of the widest radius, which tells the shaft
        // from the head.
        Assert.All(v.Where(p => p.Y * sign < foot + 1e-4f), p => Assert.InRange(Radius(p), 0f, 0.6f * v.Max(Radius)));
    }

    /// <summary>
    /// The second value is the least share of the square that the pattern must cover; 0.6 is the
    /// upper limit for all four.
    /// </summary>
    [Theory]
    [InlineData("checker", 0.5f)]
    [InlineData("stripes", 0.45f)]
    [InlineData("rings", 0.25f)]
    [InlineData("border", 0.05f)]
    public void FloorPattern_LiesFlatJustAboveTheFloor_InsideItsSquare_FacingUp(string pattern, float leastShare)
    {
        var mesh = Generators.Generate("floorPattern", ("pattern", pattern), ("size", 200.0), ("spacing", 20.0), ("lift", 0.03));
        Assert.All(mesh.Vertices, v => Assert.Equal(0.03f, v.Y, 1e-5f));
        // Half the size of 200, with a little room for rounding.
        Assert.All(mesh.Vertices, v => Assert.True(MathF.Abs(v.X) <= 100.001f && MathF.Abs(v.Z) <= 100.001f, $"{v} is off the floor"));
        var faces = Triangles(mesh).Select(t => Vector3.Cross(t.B - t.A, t.C - t.A)).ToList();
        // A positive Y means the triangle faces up; one wound the other way would also take away
        // from the area summed below.
        Assert.All(faces, n => Assert.True(n.Y > 0f, $"a triangle faces {n}"));
        // The cross product is twice a triangle's area, and on a flat mesh all of it lies in Y. A
        // share of 0.5 is 20,000 of the square's 40,000.
        float share = faces.Sum(n => n.Y * 0.5f) / (200f * 200f);
        Assert.InRange(share, leastShare, 0.6f);
    }
}
