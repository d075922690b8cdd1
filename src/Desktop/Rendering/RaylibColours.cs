/*
 * Converts by scaling 0–1 channels to 0–255, clamping out-of-range values.
 */
using System.Numerics;
using ChainDerby.Engine.Maths;
using Raylib_cs;

namespace ChainDerby.Desktop.Rendering;

/// <summary>Engine colours (floats) to raylib's bytes.</summary>
internal static class RaylibColours
{
    public static Color ToRaylib(this Colour c, float alphaScale = 1f) =>
        new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alphaScale));

    public static Vector3 Rgb(this Colour c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Scales the existing alpha rather than replacing it: 170 with 0.5 gives 85.
    /// </summary>
    public static Color WithAlpha(this Color c, float alpha) => new(c.R, c.G, c.B, Byte(c.A / 255f * alpha));

    /// <summary>
    /// Clamped first, so the cast cannot overflow.
    /// </summary>
    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
