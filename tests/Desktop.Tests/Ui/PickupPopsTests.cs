/*
 * Checks the short texts that PickupPops raises where a pickup was taken. The class is told of the
 * pickups present in a frame, and one that was there in the last call but is missing from the
 * next, in the same scene, becomes a pop. Tests drive this by destroying the pickup between two
 * Observe calls.
 */
using System.Numerics;
using ChainDerby.Desktop.Ui;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Ui;
using ChainDerby.Game;

namespace ChainDerby.Desktop.Tests.Ui;

public sealed class PickupPopsTests
{
    [Theory]
    [InlineData(GameTags.ScaleUp, "4", "\u00D74")]
    [InlineData(GameTags.ScaleDown, "2", "\u00F72")]
    [InlineData(GameTags.BallGift, "16", "+1")]
    [InlineData(GameTags.Car, "2", null)]
    public void TakenPickup_SaysWhatItDid(string tag, string number, string? text)
    {
        // An ordinary tag such as Car gives no pop at all, so the null-conditional access yields
        // the expected null.
        Assert.Equal(text, PickupPops.TextOf(tag, new TextLabel { Text = number })?.Text);
    }

    [Fact]
    public void PickupGoneFromOneFrameToTheNext_PopsWhereItWas_RisesAndIsGoneAfterItsLife()
    {
        var world = new TestWorld(scene => Pickup(scene, GameTags.ScaleUp, "8", new Vector3(3f, 2f, 5f)));
        var pickup = world.Scene.RootObjects[0];
        var pops = new PickupPops();
        // Records the pickup, with its text and place, while it still exists; the next call needs
        // this to notice the loss.
        pops.Observe(world.Scene, [pickup], 1f / 60f);

        world.Scene.Destroy(pickup);
        // Lets the world run a frame after Destroy before the pickups are observed again.
        world.Frame();
        pops.Observe(world.Scene, [], 1f / 60f);

        var pop = Assert.Single(pops.Pops);
        Assert.Equal("\u00D78", pop.Text);
        Assert.Equal(new Vector3(3f, 2f, 5f), pop.Position);
        // Half the life leaves the pop alive; the second half brings its age to the full
        // LifeSeconds, where it is dropped.
        pops.Observe(world.Scene, [], PickupPops.LifeSeconds / 2);
        Assert.Single(pops.Pops);
        pops.Observe(world.Scene, [], PickupPops.LifeSeconds / 2);
        Assert.Empty(pops.Pops);
    }

    [Fact]
    public void PickupsGoneWithTheirScene_PopNothing()
    {
        var world = new TestWorld(scene => Pickup(scene, GameTags.BallGift, "2", Vector3.Zero));
        var pops = new PickupPops();
        pops.Observe(world.Scene, [world.Scene.RootObjects[0]], 0f);
        world.Scene.Destroy(world.Scene.RootObjects[0]);
        world.Frame();

        // The list is empty here too, but the scene is a different one, so the missing pickup
        // counts as unloaded and not as taken.
        pops.Observe(new TestWorld().Scene, [], 0f);

        Assert.Empty(pops.Pops);
    }

    private static void Pickup(Scene scene, string tag, string number, Vector3 position)
    {
        var pickup = scene.CreateObject("1");
        pickup.Tag = tag;
        pickup.Transform.Position = position;
        scene.CreateObject("Number", pickup.Transform).Add<TextLabel>().Text = number;
    }
}
