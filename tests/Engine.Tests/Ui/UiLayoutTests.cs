/*
 * Checks the arithmetic that turns anchors and offsets into rectangles, with results worked out by
 * hand. The tests build small canvas trees in code and ask UiLayout for the rectangle and scale of
 * an element at a given screen size. Screen canvases scale with the height of the screen and with
 * the runtime's UiScale, while world canvases and labels without a canvas are laid out around
 * their object's point. The last test also ties the layout to the search for the button under a
 * point.
 */
using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Ui;

namespace ChainDerby.Engine.Tests.Ui;

public sealed class UiLayoutTests
{
    private readonly Scene _scene = new Runtime().Scene;

    /// <summary>
    /// Anchors are fractions of the parent's rectangle, and offsets are added to the anchor points
    /// after scaling. An anchor of 1 with offset -80 ends 80 scaled units before the parent's right
    /// edge.
    /// </summary>
    private UiRect Rect(SceneObject obj, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var rect = obj.Add<UiRect>();
        rect.AnchorTopLeft = anchorMin;
        rect.AnchorBottomRight = anchorMax;
        rect.OffsetTopLeft = offsetMin;
        rect.OffsetBottomRight = offsetMax;
        return rect;
    }

    /// <summary>
    /// The scale is height / 720. At 2560x1440 it is 2, so the right edge of the bar is 2560 - 80 *
    /// 2 = 2400. At 1000x720 it stays 1 and only the anchors move: the bar ends at 1000 - 80 = 920,
    /// and the fill is centred on 500.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 80, 40, 1200, 120, 600, 60, 680, 100)]
    [InlineData(2560, 1440, 160, 80, 2400, 240, 1200, 120, 1360, 200)]
    [InlineData(1000, 720, 80, 40, 920, 120, 460, 60, 540, 100)]
    public void NestedRects_FollowTheirAnchors_AndScaleWithScreenHeight(float w, float h,
        float barX0, float barY0, float barX1, float barY1, float fillX0, float fillY0, float fillX1, float fillY1)
    {
        var hud = _scene.CreateObject("HUD");
        hud.Add<Canvas>();
        // Group has no UiRect, so the bar must be laid out against the canvas above it.
        var group = _scene.CreateObject("Group", hud.Transform);
        var bar = Rect(_scene.CreateObject("Bar", group.Transform), new(0, 0), new(1, 0), new(80, 40), new(-80, 120));
        var fill = Rect(_scene.CreateObject("Fill", bar.Transform), new(0.5f, 0.5f), new(0.5f, 0.5f), new(-40, -20), new(40, 20));
        var screen = new Vector2(w, h);

        Assert.Equal(new ScreenRect(new(barX0, barY0), new(barX1, barY1)), UiLayout.RectOf(bar, screen));
        Assert.Equal(new ScreenRect(new(fillX0, fillY0), new(fillX1, fillY1)), UiLayout.RectOf(fill, screen));
        Assert.Equal(h / 720f, UiLayout.ScaleOf(fill, screen));
    }

    [Fact]
    public void WorldCanvasAndLooseLabels_LayOutAroundTheirObjectsPoint()
    {
        var bar = _scene.CreateObject("HealthBar");
        var canvas = bar.Add<Canvas>();
        // A world canvas has its own size, centred on the object: 100 by 20 gives -50 to 50 and
        // -10 to 10.
        canvas.Mode = CanvasMode.World;
        canvas.Size = new Vector2(100, 20);
        var fill = Rect(_scene.CreateObject("Fill", bar.Transform), new(0, 0), new(1, 1), Vector2.Zero, Vector2.Zero);
        var label = _scene.CreateObject("Number").Add<TextLabel>();
        var screen = new Vector2(1280, 720);

        Assert.Equal(new ScreenRect(new(-50, -10), new(50, 10)), UiLayout.RectOf(fill, screen));
        // This label sits under no canvas and nobody sets its rect, so the numbers are those of a
        // fresh label, 100 by 30 around its point.
        Assert.Equal(new ScreenRect(new(-50, -15), new(50, 15)), UiLayout.RectOf(label.Get<UiRect>()!, screen));
        // A screen canvas would scale by 2 at this size; a world canvas stays at 1.
        Assert.Equal(1f, UiLayout.ScaleOf(fill, new Vector2(2560, 1440)));
    }

    [Fact]
    public void TheRuntimesUiScale_SizesScreenCanvasesOffsets_ForDrawingAndClicksAlike()
    {
        var hud = _scene.CreateObject("HUD");
        hud.Add<Canvas>();
        var button = _scene.CreateObject("Button", hud.Transform);
        Rect(button, new(0.5f, 1), new(0.5f, 1), new(-100, -120), new(100, -20)).SceneObject.Add<Button>();
        var screen = new Vector2(1280, 720);
        _scene.Runtime.ScreenSize = screen;

        _scene.Runtime.UiScale = 1.5f;

        // The anchor point is (640, 720) and the offsets grow by 1.5: left is 640 - 150 = 490, top
        // 720 - 180 = 540, right 640 + 150 = 790, bottom 720 - 30 = 690.
        Assert.Equal(new ScreenRect(new(490, 540), new(790, 690)), UiLayout.RectOf(button.Get<UiRect>()!, screen));
        Assert.Equal(1.5f, UiLayout.ScaleOf(button.Get<UiRect>()!, screen));
        // (500, 550) is inside the scaled button but outside the unscaled one, which starts at
        // (540, 600), so the search must use the same scale. It is given no screen size and relies
        // on the one set on the runtime.
        Assert.NotNull(_scene.Ui.ButtonAt(new Vector2(500, 550)));
    }
}
