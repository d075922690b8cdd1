/*
 * Loads the shipped sandbox scene and plays one shot through it. The viewer is lined up with one
 * glass pane, a single button press fires, and 150 further frames give the shot time to arrive.
 * The checks then cover the broken pane, its untouched neighbour and the car, which the same press
 * sends on its way.
 */
using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Rendering;
using ChainDerby.Game.extras;
using ChainDerby.Game.props;
using ChainDerby.Game.Tests.Fixtures;

namespace ChainDerby.Game.Tests.extras;

public class SandboxTests
{
    [Fact]
    public void AShotFromTheViewer_BreaksThePaneInFront_AndTheCarDrivesToItsWaypoint()
    {
        var world = ShippedScenes.Load("sandbox");
        var scene = world.Scene;
        var viewer = scene.First<Playershoot>()!;
        var pane = scene.Find("Glass/PaneA")!;
        var driver = scene.First<CarDriverAI>()!;
        // Measured before any frame runs, so later movement of the car shows as a different
        // distance.
        float startDistance = Vector3.Distance(driver.Transform.Position, scene.Find("Waypoints/PA")!.Transform.Position);
        world.Frame();
        // Sharing the pane's X and Y leaves only Z between them, so the shot needs no aiming.
        viewer.Transform.Position = new Vector3(pane.Transform.Position.X, pane.Transform.Position.Y, 20);

        world.Frame(new InputFrame { Button0 = true });
        world.Frames(150);

        Assert.False(pane.Get<Surface>()!.Enabled);
        Assert.True(pane.Get<Glasses>()!.breakEffect!.ActiveInTree);
        Assert.True(scene.Find("Glass/PaneB")!.Get<Surface>()!.Enabled);
        // The press also sent the car on to its second waypoint; it has been driving meanwhile.
        Assert.Equal(1, driver.Index);
        Assert.NotEqual(startDistance, Vector3.Distance(driver.Transform.Position, scene.Find("Waypoints/PA")!.Transform.Position));
    }
}
