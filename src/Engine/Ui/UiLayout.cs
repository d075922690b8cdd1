using System.Numerics;
using ChainDerby.Engine.Core;

namespace ChainDerby.Engine.Ui;

/// <summary>
/// Anchored layout. A screen canvas spans the screen and scales offsets by screen height over its
/// reference height; a world canvas is its Size centred on its object's projected point (0, 0 here:
/// the host adds the point and its distance scaling); an element with no canvas lays out around
/// its object's point. Each UiRect lays out in the rectangle of the nearest ancestor with a UiRect,
/// or of its canvas.
/// </summary>
public static class UiLayout
{
    public static ScreenRect RectOf(UiRect rect, Vector2 screenSize)
    {
        var (parent, scale) = ParentRect(rect.SceneObject, screenSize);
        return new ScreenRect(
            parent.Min + rect.AnchorTopLeft * parent.Size + rect.OffsetTopLeft * scale,
            parent.Min + rect.AnchorBottomRight * parent.Size + rect.OffsetBottomRight * scale);
    }

    /// <summary>The factor a host applies to font sizes and line widths of an element.</summary>
    public static float ScaleOf(Component element, Vector2 screenSize) => CanvasOf(element.SceneObject) is { } canvas
        ? CanvasScale(canvas, screenSize)
        : 1f;

    /// <summary>The nearest canvas at or above the object, or null.</summary>
    public static Canvas? CanvasOf(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.Get<Canvas>() is { } canvas)
            {
                return canvas;
            }
        }
        return null;
    }

    internal static ScreenRect CanvasRect(Canvas canvas, Vector2 screenSize) => canvas.Mode == CanvasMode.Screen
        ? new ScreenRect(Vector2.Zero, screenSize)
        : new ScreenRect(-canvas.Size * 0.5f, canvas.Size * 0.5f);

    private static float CanvasScale(Canvas canvas, Vector2 screenSize) =>
        canvas.Mode == CanvasMode.Screen && canvas.ReferenceHeight > 0f
            ? screenSize.Y / canvas.ReferenceHeight * (canvas.Scene?.Runtime.UiScale ?? 1f)
            : 1f;

    private static (ScreenRect Rect, float Scale) ParentRect(SceneObject obj, Vector2 screenSize)
    {
        if (obj.Get<Canvas>() is { } own)
        {
            return (CanvasRect(own, screenSize), CanvasScale(own, screenSize));
        }
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o.Get<UiRect>() is { } rect)
            {
                return (RectOf(rect, screenSize), ScaleOf(rect, screenSize));
            }
            if (o.Get<Canvas>() is { } canvas)
            {
                return (CanvasRect(canvas, screenSize), CanvasScale(canvas, screenSize));
            }
        }
        return (default, 1f);
    }
}
