using System.Numerics;
using ChainDerby.Desktop.Rendering.Shadows;
using ChainDerby.Engine.Maths;

namespace ChainDerby.Desktop.Tests.Rendering;

public sealed class FloorProjectionTests
{
    [Theory]
    // Straight down: a shadow right under its caster.
    [InlineData(0f, -1f, 0f, 0f, 0f)]
    // 45 degrees toward +x: one unit along per unit of height.
    [InlineData(1f, -1f, 0f, 1f, 0f)]
    [InlineData(0f, -2f, -1f, 0f, -0.5f)]
    // A sun at or above the horizon would cast shadows without end: the fall is held at 0.3.
    [InlineData(1f, 0f, 0f, 1f / 0.3f, 0f)]
    [InlineData(0f, 1f, 1f, 0f, 0.7071068f / 0.3f)]
    public void ShadowShift_IsTheSunsSidewaysTravelPerUnitOfFall(float x, float y, float z, float shiftX, float shiftZ)
    {
        var shift = FloorProjection.ShadowShift(new Vector3(x, y, z));

        Assert.Equal(shiftX, shift.X, 4);
        Assert.Equal(shiftZ, shift.Y, 4);
    }

    [Fact]
    public void Maps_CoverTheArenasWiderSide_AsASquare_CentredOnIt()
    {
        var floor = FloorProjection.Over(new Bounds(new Vector3(10f, 5f, -20f), new Vector3(400f, 30f, 200f)));

        Assert.Equal(400f, floor.Size);
        Assert.Equal(new Vector2(0f, 0f), floor.ToMap(new Vector2(-190f, -220f)));
        Assert.Equal(new Vector2(0.5f, 0.5f), floor.ToMap(new Vector2(10f, -20f)));
        Assert.Equal(new Vector2(1f, 1f), floor.ToMap(new Vector2(210f, 180f)));
    }
}
