/*
 * Checks the short texts that pop up where a pickup was taken: their wording, their life and what
 * happens on a scene change. Pops are created from the PickupTaken event and aged by explicit
 * calls to Age, so the tests decide how much time passes.
 */
using System.Numerics;
using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Ui;
using ChainDerby.Engine.Core;
using ChainDerby.Game.events;
using ChainDerby.Game.pickups;

namespace ChainDerby.Desktop.Tests.Ui;

public sealed class PickupPopsTests
{
    /// <summary>
    /// For scaling the number is a power of two: 2 gives 4, 1 gives 2, and 3 gives 8 below. A ball
    /// gift reads "+1" even when the number is 4.
    /// </summary>
    [Theory]
    [InlineData("ScaleUp", 2, "\u00D74")]
    [InlineData("ScaleDown", 1, "\u00F72")]
    [InlineData("BallGift", 4, "+1")]
    public void TakenPickup_SaysWhatItDid(string tag, int number, string text)
    {
        Assert.Equal(text, PickupKind.OfTag(tag)!.PopText(number));
    }

    [Fact]
    public void APickupTaken_PopsWhereItWas_FirstDrawnAtAgeZero_AndIsGoneAfterItsLife()
    {
        var world = new TestWorld();
        var pops = new PickupPops(world.Runtime.Events);
        var taker = world.Scene.CreateObject("Car0");
        pops.Age(1f / 60f);

        world.Runtime.Events.Raise(new PickupTaken(PickupKind.ScaleUp, 3, new Vector3(3f, 2f, 5f), taker));
        world.Frame();
        // The first Age call after the event must leave the new pop at age 0, or it would never be
        // drawn at its start.
        pops.Age(1f / 60f);

        var pop = Assert.Single(pops.Pops);
        Assert.Equal(("\u00D78", new Vector3(3f, 2f, 5f), 0f), (pop.Text, pop.Position, pop.Age));
        pops.Age(PickupPops.LifeSeconds / 2);
        Assert.Single(pops.Pops);
        // The two halves add up to exactly LifeSeconds, and a pop of that age is already removed.
        pops.Age(PickupPops.LifeSeconds / 2);
        Assert.Empty(pops.Pops);
    }

    [Fact]
    public void APickupTakenAsItsSceneIsLeft_PopsNothingInTheNext()
    {
        var world = new TestWorld(new SceneCatalog().Add("one", _ => { }).Add("two", _ => { }));
        world.Runtime.LoadSceneNow("one");
        var pops = new Overlays(world.Runtime).Add(new PickupPops(world.Runtime.Events));
        pops.Age(0f);

        // Raised before the scene change is asked for, with a single frame to handle both, so the
        // pop must not carry over.
        world.Runtime.Events.Raise(new PickupTaken(PickupKind.BallGift, 2, Vector3.Zero, world.Scene.CreateObject("Ball0")));
        world.Runtime.LoadScene("two");
        world.Frame();
        pops.Age(0f);

        Assert.Empty(pops.Pops);
    }
}
