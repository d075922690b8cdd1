/*
 * Holds a colour as floats, blends and compares it, and converts it to and from hex text. The
 * constructor does not clamp, so values outside 0..1 survive until ToHex limits them.
 */
using System.Globalization;

namespace ChainDerby.Engine.Maths;

/// <summary>RGBA colour, four floats in 0..1.</summary>
public readonly record struct Colour(float R, float G, float B, float A = 1f)
{
    public static Colour White => new(1, 1, 1);
    public static Colour Black => new(0, 0, 0);
    internal static Colour Clear => new(0, 0, 0, 0);

    /// <summary>Equal when the squared channel differences sum below 9.99999944e-11.</summary>
    public bool NearlyEqual(Colour other)
    {
        // Alpha counts as well. A single channel may differ by just under 0.00001, far less than
        // one 8-bit step.
        float dr = R - other.R, dg = G - other.G, db = B - other.B, da = A - other.A;
        return dr * dr + dg * dg + db * db + da * da < 9.99999944e-11f;
    }

    public static Colour Lerp(Colour a, Colour b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Colour(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    internal static bool TryParseHex(string text, out Colour colour)
    {
        colour = default;
        // The length check also limits the digits to eight, which fit a uint.
        if (text.Length is not (7 or 9) || text[0] != '#'
            || !uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint value))
        {
            return false;
        }
        if (text.Length == 7)
        {
            // Makes room for an opaque alpha, so both forms unpack alike: FF8000 becomes FF8000FF.
            value = (value << 8) | 0xFF;
        }
        colour = new Colour(((value >> 24) & 0xFF) / 255f, ((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f);
        return true;
    }

    internal string ToHex()
    {
        // Clamping keeps each channel to two digits; 0.5 gives 127.5, rounded to 128, written 80.
        static int Byte(float c) => (int)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);
        return string.Create(CultureInfo.InvariantCulture, $"#{Byte(R):X2}{Byte(G):X2}{Byte(B):X2}{Byte(A):X2}");
    }
}
