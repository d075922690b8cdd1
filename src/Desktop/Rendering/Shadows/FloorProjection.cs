using System.Numerics;
using ChainDerby.Engine.Maths;

namespace ChainDerby.Desktop.Rendering.Shadows;

/// <summary>
/// Where the floor's shade maps lie: a square over the arena's floor, in world x and z. A caster
/// is flattened onto the floor along the sun's direction and drawn from above into it; the
/// square depends on the arena only, never on the camera, so shadow edges stand still on screen
/// however the camera moves.
/// </summary>
internal readonly record struct FloorProjection(Vector2 Origin, float Size)
{
    /// <summary>The arenas' floors are at zero height.</summary>
    public const float FloorLevel = 0f;

    /// <summary>The sun never flattens along less than this much fall per unit of travel (a sun at the horizon casts endless shadows).</summary>
    private const float LowestSunFall = 0.3f;

    public static FloorProjection Over(Bounds arena)
    {
        float size = MathF.Max(arena.Size.X, arena.Size.Z);
        var centre = new Vector2(arena.Centre.X, arena.Centre.Z);
        return new FloorProjection(centre - new Vector2(size * 0.5f), MathF.Max(size, 1f));
    }

    /// <summary>
    /// The shift in x and z per unit of height above the floor of a point's shadow: the sun's
    /// direction over its fall.
    /// </summary>
    public static Vector2 ShadowShift(Vector3 lightDirection)
    {
        var d = lightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(lightDirection) : -Vector3.UnitY;
        float fall = MathF.Max(-d.Y, LowestSunFall);
        return new Vector2(d.X, d.Z) / fall;
    }

    /// <summary>Map coordinates (0 to 1 across) of a floor point's x and z.</summary>
    public Vector2 ToMap(Vector2 floor) => (floor - Origin) / Size;
}
