using System.Numerics;
using ChainDerby.Engine.Rendering;
using Raylib_cs;

namespace ChainDerby.Desktop.Ui;

/// <summary>
/// A pattern per car mark, laid over a bar's fill, so that bars differ without their colours:
/// rising stripes, falling stripes, upright bars, dots, a cross-hatch.
/// </summary>
internal static class BarPattern
{
    private static readonly Color Ink = new(20, 24, 36, 150);

    public static void Draw(IndicatorShape shape, Rectangle fill)
    {
        if (fill.Width < 1f || fill.Height < 1f)
        {
            return;
        }
        // Clear of the bar's rounded ends, where a straight clip would leave stray corners.
        float end = fill.Height * 0.35f;
        fill = fill with { X = fill.X + end, Width = fill.Width - 2f * end };
        if (fill.Width < 1f)
        {
            return;
        }
        float pitch = MathF.Max(4f, fill.Height * 0.9f);
        float line = MathF.Max(1f, fill.Height * 0.18f);
        Raylib.BeginScissorMode((int)fill.X, (int)fill.Y, (int)MathF.Ceiling(fill.Width), (int)MathF.Ceiling(fill.Height));
        switch (shape)
        {
            case IndicatorShape.Triangle:
                Stripes(fill, pitch, line, slant: 1f);
                break;
            case IndicatorShape.Diamond:
                Stripes(fill, pitch, line, slant: -1f);
                break;
            case IndicatorShape.Square:
                Stripes(fill, pitch, line, slant: 0f);
                break;
            case IndicatorShape.Circle:
                for (float x = fill.X + pitch * 0.5f; x < fill.X + fill.Width; x += pitch)
                {
                    Raylib.DrawCircleV(new Vector2(x, fill.Y + fill.Height * 0.5f), MathF.Max(1f, fill.Height * 0.22f), Ink);
                }
                break;
            default:
                Stripes(fill, pitch, line, slant: 1f);
                Stripes(fill, pitch, line, slant: -1f);
                break;
        }
        Raylib.EndScissorMode();
    }

    /// <summary>Lines across the fill, pitch apart; slant 1 leans right, -1 left, 0 stands upright.</summary>
    private static void Stripes(Rectangle fill, float pitch, float line, float slant)
    {
        float lean = fill.Height * slant;
        for (float x = fill.X - MathF.Abs(lean); x < fill.X + fill.Width + MathF.Abs(lean); x += pitch)
        {
            Raylib.DrawLineEx(new Vector2(x, fill.Y + fill.Height), new Vector2(x + lean, fill.Y), line, Ink);
        }
    }
}
