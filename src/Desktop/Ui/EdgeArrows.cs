using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Rendering;
using ChainDerby.Engine.Ui;

namespace ChainDerby.Desktop.Ui;

/// <summary>
/// Where an edge arrow toward an object goes. An object in the picture needs none, unless a HUD
/// panel hides it: then the arrow sits just outside that panel, pointing at it, as if the panel
/// were the edge of the screen.
/// </summary>
internal static class EdgeArrows
{
    public const float Margin = 42f;

    /// <summary>How far from a panel's edge the tip of an arrow toward something behind it sits.</summary>
    public const float PanelGap = 10f;

    /// <summary>A screen image at least this opaque hides what is behind it.</summary>
    public const float CoveringAlpha = 0.5f;

    /// <summary>
    /// The arrow's tip and direction for an object projected to point (inFront false: point is the
    /// far extrapolation of an object behind the camera); false when the object shows and needs none.
    /// </summary>
    public static bool TryPlace(bool inFront, Vector2 point, Vector2 screen, List<ScreenRect> panels, out Vector2 tip, out Vector2 direction)
    {
        var centre = screen * 0.5f;
        tip = direction = default;
        var toPoint = point - centre;
        if (toPoint.LengthSquared() < 1e-6f)
        {
            return false;
        }
        direction = Vector2.Normalize(toPoint);
        bool onScreen = inFront && point.X >= 0 && point.Y >= 0 && point.X <= screen.X && point.Y <= screen.Y;
        if (onScreen)
        {
            foreach (var panel in panels)
            {
                if (Inside(panel, point) && !Inside(panel, centre))
                {
                    tip = centre + direction * (EntryDistance(panel, centre, direction) - PanelGap);
                    return true;
                }
            }
            return false;
        }
        var half = centre - new Vector2(Margin);
        float reach = MathF.Min(MathF.Abs(direction.X) > 1e-6f ? half.X / MathF.Abs(direction.X) : float.MaxValue,
            MathF.Abs(direction.Y) > 1e-6f ? half.Y / MathF.Abs(direction.Y) : float.MaxValue);
        tip = centre + direction * reach;
        return true;
    }

    /// <summary>The screen-space images of the frame's screen canvases opaque enough to hide the view behind them.</summary>
    public static void CollectPanels(List<Canvas> screenCanvases, Vector2 screen, List<ScreenRect> into)
    {
        into.Clear();
        foreach (var canvas in screenCanvases)
        {
            Collect(canvas.SceneObject, screen, into);
        }
    }

    private static void Collect(SceneObject obj, Vector2 screen, List<ScreenRect> into)
    {
        if (!obj.ActiveInTree)
        {
            return;
        }
        if (obj.Get<UiImage>() is { } image && image.Colour.A >= CoveringAlpha && image.Fill >= 1f && obj.Get<UiRect>() is { } rect)
        {
            into.Add(UiLayout.RectOf(rect, screen));
        }
        var transform = obj.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            Collect(transform.Child(i).SceneObject, screen, into);
        }
    }

    private static bool Inside(ScreenRect r, Vector2 p) => p.X >= r.Min.X && p.X <= r.Max.X && p.Y >= r.Min.Y && p.Y <= r.Max.Y;

    /// <summary>How far along the ray from the centre it enters the panel.</summary>
    private static float EntryDistance(ScreenRect panel, Vector2 from, Vector2 direction)
    {
        float enter = 0f;
        enter = MathF.Max(enter, Slab(panel.Min.X, panel.Max.X, from.X, direction.X));
        enter = MathF.Max(enter, Slab(panel.Min.Y, panel.Max.Y, from.Y, direction.Y));
        return enter;
    }

    private static float Slab(float min, float max, float from, float direction)
    {
        if (MathF.Abs(direction) < 1e-6f)
        {
            return 0f;
        }
        float a = (min - from) / direction, b = (max - from) / direction;
        return MathF.Min(a, b);
    }
}
