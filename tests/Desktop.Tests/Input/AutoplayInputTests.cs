/*
 * Runs a small world frame by frame and feeds it the input that AutoplayInput chooses, to check
 * when control passes from the person to the autopilot. The world holds a game manager and a Start
 * button, so a press by the autopilot shows up as gameIsStarted.
 */
using System.Numerics;
using ChainDerby.Desktop.Input;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Ui;
using ChainDerby.Game.level;

namespace ChainDerby.Desktop.Tests.Input;

public sealed class AutoplayInputTests
{
    [Fact]
    public void PersonsInput_PassesUntilTheTimeIsPlayed_ThenTheAutopilotPressesStart()
    {
        var world = new TestWorld(StartOnly);
        var runtime = world.Runtime;
        var loop = world.Loop;
        var manager = world.Scene.First<GameManager>()!;
        var autoplay = new AutoplayInput(after: 1.0);
        var person = new InputFrame { Pointer = new Vector2(3, 4) };

        // Throughout these 60 frames the person's input must come back unchanged.
        for (int i = 0; i < 60; i++)
        {
            loop.Input = autoplay.Next(runtime, person, HeadlessLoop.FrameLength);
            Assert.Equal(person, loop.Input);
            loop.Frame();
        }
        // The bound of 120 frames makes an autopilot that never presses fail the assertion below
        // instead of looping for ever.
        for (int i = 0; i < 120 && !manager.gameIsStarted; i++)
        {
            loop.Input = autoplay.Next(runtime, person, HeadlessLoop.FrameLength);
            loop.Frame();
        }

        Assert.True(manager.gameIsStarted);
    }

    private static void StartOnly(Scene scene)
    {
        var manager = scene.CreateObject("GameManager").Add<GameManager>();
        manager.totalNumberOfenemies = 1;
        var canvas = scene.CreateObject("Canvas");
        canvas.Add<Canvas>();
        var start = scene.CreateObject("Start", canvas.Transform).Add<Button>();
        start.ClickActions = [ButtonAction.Call(manager, nameof(GameManager.StartTheGame))];
    }
}
