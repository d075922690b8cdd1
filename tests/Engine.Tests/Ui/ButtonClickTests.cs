/*
 * Checks which button takes a click and what the click sets off. The constructor builds a small
 * HUD in a runtime that the test world drives, and Press feeds in one frame of pointer input at a
 * time. A click needs two calls in order, one with the button down and one with it up. The overlap
 * test asks the scene's UI directly which button lies under a point, without running frames.
 */
using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Tests.Scenes;
using ChainDerby.Engine.Ui;

namespace ChainDerby.Engine.Tests.Ui;

public sealed class ButtonClickTests : ContentTest
{
    // The GO button spans (540, 600) to (740, 680) on a 1280x720 screen.
    private const string Hud = """
        [
          { "name": "Managers", "components": [ { "type": "Probe" } ] },
          { "name": "HUD", "components": [ { "type": "Canvas" } ], "children": [
            { "name": "StartPanel", "components": [
                { "type": "UiRect", "AnchorTopLeft": [0, 0], "AnchorBottomRight": [1, 1], "OffsetTopLeft": [0, 0], "OffsetBottomRight": [0, 0] },
                { "type": "UiImage", "Colour": "#00000080" } ],
              "children": [
                { "name": "Go", "components": [
                    { "type": "Button", "Label": "GO", "ClickActions": [
                        { "call": "@Managers:Probe.Fail" },
                        { "call": "@Managers:Probe.Ping" },
                        { "object": "@HUD/StartPanel", "active": false },
                    ] },
                    { "type": "UiRect", "AnchorTopLeft": [0.5, 1], "AnchorBottomRight": [0.5, 1], "OffsetTopLeft": [-100, -120], "OffsetBottomRight": [100, -40] },
                ] },
              ] },
          ] },
        ]
        """;

    private readonly TestWorld _world;
    private readonly Scene _scene;

    public ButtonClickTests()
    {
        // The scene has to be loaded into the world's own runtime, or the frames run by Press
        // would not reach it.
        _world = new TestWorld(Content.NewRuntime());
        _scene = Content.Load(Hud, _world.Runtime);
    }

    private Probe Managers => _scene.Get<Probe>("Managers");

    /// <summary>
    /// Sets the whole input for one frame and runs that frame. The runtime sees a press or a
    /// release only as a change between two frames.
    /// </summary>
    private void Press(float x, float y, bool down)
    {
        _world.Loop.Input = new InputFrame { Pointer = new Vector2(x, y), Button0 = down };
        _world.Frame();
    }

    [Fact]
    public void Click_RunsEveryAction_AndAFaultyOneDoesNotStopTheRest()
    {
        // Both points lie inside the button but differ, so moving the pointer within it between
        // press and release still counts as a click.
        Press(600, 610, down: true);
        Press(700, 670, down: false);

        // Fail comes first in the list and throws. The ping and the hidden panel show that the two
        // actions after it ran, and the message shows that the exception was reported and not
        // swallowed.
        Assert.Equal(1, Managers.Pings);
        Assert.False(_scene.Get("HUD/StartPanel").Active);
        Assert.Contains("the probe failed on purpose", _world.Errors.ToString());
        // The click belongs to the frame of the release, which is the last frame run.
        Assert.Equal(_world.Runtime.Time.FrameCount, _scene.Get<Button>("HUD/StartPanel/Go").LastClickFrame);
        Assert.True(_world.Runtime.Input.Released(0));
    }

    /// <summary>
    /// The cases are: down outside, up outside, on the right edge at x = 740, and one pixel above
    /// the top at y = 599. The third shows that the right edge is not part of the button.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 640, 640)]
    [InlineData(640, 640, 100, 100)]
    [InlineData(740, 640, 740, 640)]
    [InlineData(640, 599, 640, 599)]
    public void NoClick_UnlessTheButtonGoesDownAndUpOverIt(float downX, float downY, float upX, float upY)
    {
        Press(downX, downY, down: true);
        Press(upX, upY, down: false);
        Assert.Equal(0, Managers.Pings);
    }

    [Fact]
    public void HiddenOrUnclickableButtons_TakeNoClicks()
    {
        _scene.Get<Button>("HUD/StartPanel/Go").Clickable = false;
        Press(640, 640, down: true);
        Press(640, 640, down: false);
        // Clickable goes back on before the panel is hidden, so in the second half only the
        // inactive parent can stop the click.
        _scene.Get<Button>("HUD/StartPanel/Go").Clickable = true;
        _scene.Get("HUD/StartPanel").Active = false;
        Press(640, 640, down: true);
        Press(640, 640, down: false);
        Assert.Equal(0, Managers.Pings);
    }

    [Fact]
    public void OverlappingButtons_TheHigherCanvasThenTheLaterOneTakesTheClick()
    {
        // All three cover the test point, as does the Go button of the HUD. Low and Later share a
        // sort order, so only the order of creation decides between them.
        var low = AddButtonCanvas("Low", sortOrder: 5);
        var high = AddButtonCanvas("High", sortOrder: 10);
        var later = AddButtonCanvas("Later", sortOrder: 5);
        Assert.Same(high, _scene.Ui.ButtonAt(new Vector2(640, 640)));
        // A button that cannot be clicked is passed over and lets the one beneath it take the
        // click.
        high.Clickable = false;
        Assert.Same(later, _scene.Ui.ButtonAt(new Vector2(640, 640)));
        later.SceneObject.Active = false;
        Assert.Same(low, _scene.Ui.ButtonAt(new Vector2(640, 640)));
    }

    /// <summary>
    /// Makes a canvas with one button on it. Adding the Button also adds the UiRect read below, and
    /// anchors from zero to one stretch that rect with the canvas.
    /// </summary>
    private Button AddButtonCanvas(string name, int sortOrder)
    {
        var canvas = _scene.CreateObject(name);
        canvas.Add<Canvas>().SortOrder = sortOrder;
        var button = _scene.CreateObject(name + "Button", canvas.Transform).Add<Button>();
        var rect = button.Get<UiRect>()!;
        rect.AnchorTopLeft = Vector2.Zero;
        rect.AnchorBottomRight = Vector2.One;
        return button;
    }
}
