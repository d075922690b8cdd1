/*
 * Pins which events a listener hears, in what order and with what values. A test takes a playing
 * world, subscribes a text log through Heard, causes a hit, a wreck or a pickup, runs frames and
 * compares the log as text. The log has to be subscribed before the cause, since an event sent
 * earlier would leave no line. Running on after the cause is what shows that nothing is heard
 * twice.
 */
using System.Globalization;
using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Rendering;
using ChainDerby.Game.cars;
using ChainDerby.Game.events;
using ChainDerby.Game.pickups;
using ChainDerby.Game.Tests.ball;
using ChainDerby.Game.Tests.cars;
using ChainDerby.Game.Tests.Fixtures;

namespace ChainDerby.Game.Tests.level;

public sealed class GameEventsTests
{
    /// <summary>Everything the game says, one line an event, in the order the listeners hear it.</summary>
    private static List<string> Heard(GameWorld world)
    {
        var heard = new List<string>();
        string Who(CarBehaviour car) => car is CarPlayer ? "player" : "opponent";
        // At most two decimals in the invariant culture, so 0.3f prints as "0.3" and 20 as "20"
        // whatever the machine's decimal separator, and the expected lines can be literals.
        string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
        var events = world.Runtime.Events;
        events.Listen<LevelWon>(e => heard.Add($"won {e.Level.currentLevel}"));
        events.Listen<LevelLost>(e => heard.Add($"lost {e.Level.currentLevel}"));
        events.Listen<CarHit>(e => heard.Add($"hit {Who(e.Car)} {e.Kind} {F(e.Speed)} damage {F(e.Damage)}"));
        events.Listen<CarWrecked>(e => heard.Add($"wrecked {Who(e.Car)}"));
        events.Listen<PickupTaken>(e => heard.Add($"pickup {e.Kind} {e.Number} at {e.Position.X} by {e.Taker.Name}"));
        return heard;
    }

    [Theory]
    [InlineData("Wall", false, "hit opponent Wall 20 damage 0")]
    [InlineData("Car", false, "hit opponent Car 20 damage 0.1")]
    [InlineData("Ball", false, "hit opponent Ball 20 damage 0.3")]
    [InlineData("Ball", true, "hit player Ball 20 damage 0.3")]
    [InlineData("Untagged", false, "")]
    public void AHitThatCounts_IsHeardOnce_AtTheHit(string tag, bool player, string expected)
    {
        var world = Hits.Playing();
        var heard = Heard(world);

        Hits.Hit(world, Hits.Car(world, player), tag);
        // Setting up the hit raises nothing by itself; the event comes out of the frames that
        // follow. The 30 extra ones would show a repeat as a second entry after " | ".
        Assert.Empty(heard);
        world.Frame();
        world.Frames(30);

        Assert.Equal(expected, string.Join(" | ", heard));
    }

    [Fact]
    public void WreckingTheLastOpponent_IsItsHit_ItsWreck_ThenTheWin_Once()
    {
        var world = Hits.Playing();
        var heard = Heard(world);

        Hits.Kill(world, world.Opponent);
        world.Frame();
        Assert.Equal(["hit opponent Ball 20 damage 0.3", "wrecked opponent", "won 1"], heard);
        // The win is heard in the frame of the wreck, while its panel still waits for the win
        // sequence.
        Assert.False(world.Manager.winPanel!.Active);

        world.Seconds(10);
        Assert.Equal(3, heard.Count);
    }

    [Fact]
    public void ThePlayersWreck_IsHeardAtTheHit_AndTheLoss_OnceItHasPlayedOut_BeforeTheLosePanel()
    {
        var world = Hits.Playing();
        var heard = Heard(world);

        Hits.Kill(world, world.Player);
        world.Frame();
        Assert.Equal(["hit player Ball 20 damage 0.3", "wrecked player"], heard);

        var role = CarRole.Player;
        // The loss comes after both of the role's waits. The 0.1 s margin carries the check just
        // past them, yet short of the lose panel.
        world.Seconds(role.FirstWreckWait + role.SecondWreckWait + 0.1);
        Assert.Equal("lost 1", heard[^1]);
        Assert.False(world.Manager.losePanel!.Active);
        world.Seconds(10);
        Assert.Equal(3, heard.Count);
        Assert.True(world.Manager.losePanel.Active);
    }

    [Theory]
    [InlineData("ScaleUp", "1", "5", "pickup ScaleUp 1 at 500")]
    [InlineData("ScaleDown", "2", "12", "pickup ScaleDown 2 at 500")]
    // Refused: the ball is too small for a scale-down, which then stays.
    [InlineData("ScaleDown", "1", "2", "")]
    public void AScalePickupTaken_IsHeardOnce_WithItsKindNumberPlaceAndTaker(string tag, string name, string ballNumber, string expected)
    {
        var world = Hits.Playing();
        var heard = Heard(world);
        var car = world.Opponent;
        // The ball's number decides whether a scale-down is taken: 2 from a ball of 12 is, 1 from
        // a ball of 2 is refused.
        car.ballNumber!.Text = ballNumber;
        var pickup = world.Scene.Spawn(PickupTemplates.ScaleGift(tag), new Vector3(500, 2, 500), Quaternion.Identity);
        // The event's number is read from the pickup's name, so "2" is heard as "ScaleDown 2".
        pickup.Name = name;

        car.OnTriggerBegin(pickup.Get<Collider>()!);
        world.Frames(2);

        // The taker's name is known only at run time, so it is added here; a refused pickup must
        // leave the log empty and gets no suffix.
        Assert.Equal(expected.Length == 0 ? "" : expected + " by " + car.Name, string.Join(" | ", heard));
    }

    [Fact]
    public void ABallGiftTaken_IsHeardOnce_WithTheGiftsSize_WhereItWas_ByTheBall()
    {
        var world = Hits.Playing();
        var heard = Heard(world);
        var ball = world.Player.ballController!;
        var copy = world.Scene.Spawn(PickupTemplates.BallGift(new Material()), new Vector3(40, 1, 3), Quaternion.Identity);
        var gift = copy.Transform.Child(0).SceneObject;
        // The gift carries the ball's own size as its name, which is the 4 in the expected line.
        gift.Name = ball.carBallSize.ToString(CultureInfo.InvariantCulture);

        ((Behaviour)ball).OnCollisionBegin(new Collision(gift.Get<Collider>()!, gift, new Vector3(0, 0, -4),
            [new ContactPoint(gift.Transform.Position, Vector3.UnitZ)]));
        world.Frames(2);

        Assert.Equal([$"pickup BallGift 4 at 40 by {ball.Name}"], heard);
    }
}
