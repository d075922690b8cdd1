using Raylib_cs;

namespace ChainDerby.Desktop.Ui;

/// <summary>The HUD's and the menu's rounded boxes and raised buttons, drawn one way.</summary>
internal static class RoundedBox
{
    /// <summary>Raylib's roundness for corners of a radius in pixels on this box.</summary>
    public static float Roundness(Rectangle rect, float radius)
    {
        float shortSide = MathF.Min(rect.Width, rect.Height);
        return shortSide <= 0f ? 0f : Math.Clamp(2f * radius / shortSide, 0f, 1f);
    }

    /// <summary>A raised button: its shadow under it, the face on top, sunk onto the shadow while held; returns where the face is.</summary>
    public static Rectangle DrawButton(Rectangle rect, float radius, float scale, Color face, int shadowAlpha, bool held = false)
    {
        float roundness = Roundness(rect, radius);
        var drop = rect with { Y = rect.Y + 4f * scale };
        Raylib.DrawRectangleRounded(drop, roundness, 8, new Color(0, 0, 0, shadowAlpha));
        var shown = held ? drop with { Y = rect.Y + 2f * scale } : rect;
        Raylib.DrawRectangleRounded(shown, roundness, 8, face);
        return shown;
    }
}
