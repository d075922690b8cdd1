/*
 * Checks where the arrow for an object out of view is placed, and which images count as panels
 * covering the picture. The placement tests pass a projected point straight in, with a 1280 by 720
 * screen and one panel. The collection test builds a canvas whose one qualifying image must come
 * out as that same panel, so the two sets of numbers have to be changed together.
 */
using System.Numerics;
using ChainDerby.Desktop.Ui;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Rendering;
using ChainDerby.Engine.Ui;

namespace ChainDerby.Desktop.Tests.Ui;

public sealed class EdgeArrowsTests
{
    private static readonly Vector2 Screen = new(1280f, 720f);
    /// <summary>
    /// Centred on the screen: 640 - 230 = 410 and 640 + 230 = 870, matching the "Backing" image's
    /// offsets from the top centre.
    /// </summary>
    private static readonly ScreenRect TopPanel = new(new Vector2(410f, 8f), new Vector2(870f, 64f));

    [Fact]
    public void AnObjectInThePicture_NeedsNoArrow()
    {
        Assert.False(EdgeArrows.TryPlace(true, new Vector2(900f, 300f), Screen, [TopPanel], out _, out _));
    }

    /// <summary>Hidden behind the top panel, it counts as off screen: the arrow sits just under the panel, pointing at it.</summary>
    [Fact]
    public void AnObjectBehindAPanel_GetsAnArrowAtThePanelsEdge_PointingAtIt()
    {
        Assert.True(EdgeArrows.TryPlace(true, new Vector2(640f, 30f), Screen, [TopPanel], out var tip, out var direction));
        // The point (640, 30) lies inside the panel, so the tip keeps x = 640 and drops to the
        // panel's lower edge at 64 plus the gap. Y grows downwards, so minus UnitY points up at
        // the object.
        Assert.Equal(new Vector2(640f, 64f + EdgeArrows.PanelGap), tip);
        Assert.Equal(-Vector2.UnitY, direction);
    }

    /// <summary>
    /// The coordinate beyond the screen is pulled in to Margin from that edge while the other is
    /// kept: (1500, 360) gives x = 1280 - Margin, y = 360. The row behind the camera keeps its side
    /// too, so x = -9000 goes to the left edge.
    /// </summary>
    [Theory]
    [InlineData(true, 1500f, 360f, 1280f - EdgeArrows.Margin, 360f)]
    [InlineData(true, 640f, -400f, 640f, EdgeArrows.Margin)]
    [InlineData(false, -9000f, 360f, EdgeArrows.Margin, 360f)]
    public void AnObjectOffScreenOrBehind_GetsAnArrowAtTheScreensEdge(bool inFront, float x, float y, float tipX, float tipY)
    {
        Assert.True(EdgeArrows.TryPlace(inFront, new Vector2(x, y), Screen, [TopPanel], out var tip, out _));
        Assert.Equal(tipX, tip.X, 0.01f);
        Assert.Equal(tipY, tip.Y, 0.01f);
    }

    /// <summary>Only shown, opaque, whole images count as panels: not a see-through button, an empty bar or a hidden panel.</summary>
    [Fact]
    public void Panels_AreTheShownOpaqueImagesOfTheScreenCanvases()
    {
        var world = new TestWorld(scene =>
        {
            var canvas = scene.CreateObject("HUD").Add<Canvas>();
            // An alpha of 0.78 still counts as opaque, while 0.2 on the next image does not.
            Image(scene, canvas, "Backing", new Colour(1f, 1f, 1f, 0.78f), new Vector2(-230f, 8f), new Vector2(230f, 64f));
            Image(scene, canvas, "Tint", new Colour(0f, 0f, 0f, 0.2f), new Vector2(-600f, 0f), new Vector2(600f, 700f));
            Image(scene, canvas, "Bar", new Colour(1f, 0.8f, 0.2f, 1f), new Vector2(-100f, 100f), new Vector2(100f, 120f)).Fill = 0.5f;
            Image(scene, canvas, "Hidden", Colour.White, new Vector2(-100f, 200f), new Vector2(100f, 300f)).SceneObject.Active = false;
        });
        var panels = new List<ScreenRect>();
        EdgeArrows.CollectPanels([world.Scene.First<Canvas>()!], Screen, panels);
        Assert.Equal([TopPanel], panels);
    }

    private static UiImage Image(Scene scene, Canvas canvas, string name, Colour colour, Vector2 topLeft, Vector2 bottomRight)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.AttachTo(canvas.Transform, keepWorld: false);
        var rect = obj.Add<UiRect>();
        // Both anchors sit at the top centre, so the offsets alone set the size and place.
        rect.AnchorTopLeft = new Vector2(0.5f, 0f);
        rect.AnchorBottomRight = new Vector2(0.5f, 0f);
        rect.OffsetTopLeft = topLeft;
        rect.OffsetBottomRight = bottomRight;
        var image = obj.Add<UiImage>();
        image.Colour = colour;
        return image;
    }
}
