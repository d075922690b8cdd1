/*
 * Pins the edge values of the small maths types: vector normalising and signed angles, colour
 * comparison and hex parsing, and bounds overlap. The tests are independent and share no state.
 * Cases sit just on either side of a threshold, so a change of a limit or of a strict comparison
 * shows up here.
 */
using System.Numerics;
using ChainDerby.Engine.Maths;

namespace ChainDerby.Engine.Tests.Maths;

public class MathsTests
{
    /// <summary>
    /// The limit is 0.00001: a length of exactly that gives the zero vector, while 0.0000101 is
    /// already scaled up to length 1.
    /// </summary>
    [Theory]
    [InlineData(0.00001f, 0f)]
    [InlineData(0.0000101f, 1f)]
    [InlineData(3f, 1f)]
    public void Normalized_IsZeroAtOrBelowTheThreshold(float length, float expectedLength) =>
        Assert.Equal(expectedLength, Vectors.Normalized(new Vector3(length, 0, 0)).Length(), 5);

    /// <summary>
    /// The angle is measured in space, not on the ground plane: (1, 1, 1) gives acos(1/√3) =
    /// 54.7356, where a flattened vector would give 45. The axis only decides the sign.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0f)]
    [InlineData(0, 0, -1, 180f)]
    [InlineData(1, 0, 0, 90f)]
    [InlineData(-1, 0, 0, -90f)]
    [InlineData(1, 1, 1, 54.7356f)]
    public void SignedAngle_FromForward(float x, float y, float z, float expected) =>
        Assert.Equal(expected, Vectors.SignedAngle(Vector3.UnitZ, new Vector3(x, y, z), Vector3.UnitY), 3);

    [Fact]
    public void Colours_AreEqualBelowTheThreshold()
    {
        var c = new Colour(0.5f, 0.5f, 0.5f);
        Assert.True(c.NearlyEqual(c with { R = 0.500005f }));
        Assert.False(c.NearlyEqual(c with { R = 0.50002f }));
    }

    [Fact]
    public void Bounds_CountTouchingAndFacePoints()
    {
        var a = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        // The first box spans -1 to 1 and the second 1 to 3 on x, so they share just the face at x
        // = 1.
        Assert.True(a.Intersects(new Bounds(new Vector3(2, 0, 0), new Vector3(2, 2, 2))));
        Assert.False(a.Intersects(new Bounds(new Vector3(2.01f, 0, 0), new Vector3(2, 2, 2))));
        Assert.True(a.Contains(new Vector3(1, 1, -1)));
        Assert.False(a.Contains(new Vector3(1.0001f, 0, 0)));
    }

    [Fact]
    public void Colour_ParsesHex()
    {
        Assert.True(Colour.TryParseHex("#FF000080", out var c));
        Assert.Equal(new Colour(1, 0, 0, 128 / 255f), c);
        Assert.True(Colour.TryParseHex("#00FF00", out var g));
        Assert.Equal(1f, g.A);
        Assert.False(Colour.TryParseHex("red", out _));
        Assert.False(Colour.TryParseHex("#GG0000", out _));
    }
}
