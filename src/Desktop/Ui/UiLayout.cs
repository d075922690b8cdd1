using ChainDerby.Engine.Ui;
using Raylib_cs;

namespace ChainDerby.Desktop.Ui;

/// <summary>
/// Anchored rectangles for drawing. Stand-in for the engine's layout, which the scene-file work
/// brings to src/Engine/Ui; this goes when that lands.
/// </summary>
internal static class UiLayout
{
    public static Rectangle Place(Rectangle parent, UiRect rect, float scale)
    {
        float x0 = parent.X + parent.Width * rect.AnchorMin.X + rect.OffsetMin.X * scale;
        float y0 = parent.Y + parent.Height * rect.AnchorMin.Y + rect.OffsetMin.Y * scale;
        float x1 = parent.X + parent.Width * rect.AnchorMax.X + rect.OffsetMax.X * scale;
        float y1 = parent.Y + parent.Height * rect.AnchorMax.Y + rect.OffsetMax.Y * scale;
        return new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}
