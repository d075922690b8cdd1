/*
 * Checks what happens when a car takes a scaling pickup: its ball number is multiplied or divided,
 * its ball changes size, the player's camera steps, and a new pickup appears a second later. Level
 * builds a world with both pickup templates set on the spawner, Pickup places one far from the
 * cars, and Take hands it straight to the car's trigger handler. The last test lets physics find
 * the contact instead, to cover two cars arriving together. The pickup's tag gives the direction
 * and its name gives the power of two.
 */
using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;
using ChainDerby.Game.ball;
using ChainDerby.Game.cars;
using ChainDerby.Game.Tests.ball;
using ChainDerby.Game.Tests.Fixtures;

namespace ChainDerby.Game.Tests.cars;

public sealed class CarPickupsTests
{
    /// <summary>A level whose spawner can replace pickups; play is not started, which pickups ignore.</summary>
    private static GameWorld Level()
    {
        var world = new GameWorld(LevelScene.With(1, [new Vector3(0, 0, 300)]));
        var spawner = world.Scene.First<GiftCreator>()!;
        spawner.scaleUpGift = PickupTemplates.ScaleGift("ScaleUp");
        spawner.scaleDownGift = PickupTemplates.ScaleGift("ScaleDown");
        return world;
    }

    private static Collider Pickup(GameWorld world, string tag, string name)
    {
        // Parked far from both cars, so that it is taken through Take and not by a chance overlap
        // while frames run.
        var pickup = world.Scene.Spawn(PickupTemplates.ScaleGift(tag), new Vector3(500, 2, 500), Quaternion.Identity);
        pickup.Name = name;
        return pickup.Get<Collider>()!;
    }

    private static void Take(CarBehaviour car, Collider pickup) => car.OnTriggerBegin(pickup);

    /// <summary>
    /// The number changes by 2 to the power in the name: 5 up by 1 is 10, and 12 down by 2 is 3.
    /// Division drops the remainder, so 5 gives 2 and 3 gives 1. Unreadable text counts as 0 when
    /// scaling up, and an unreadable name as power 0, which uses up the pickup without changing
    /// anything. 2000000000 * 8 stops at the largest int. A null step marks a refused pickup, such
    /// as scaling down from 2.
    /// </summary>
    [Theory]
    [InlineData("ScaleUp", "5", "1", "10", 1)]
    [InlineData("ScaleUp", "3", "2", "12", 2)]
    [InlineData("ScaleDown", "10", "1", "5", -1)]
    [InlineData("ScaleDown", "5", "1", "2", -1)]
    [InlineData("ScaleDown", "12", "2", "3", -2)]
    [InlineData("ScaleDown", "3", "1", "1", -1)]
    [InlineData("ScaleDown", "2", "1", "2", null)]
    [InlineData("ScaleDown", "two", "1", "two", null)]
    [InlineData("ScaleDown", "8", "-1", "8", null)]
    [InlineData("ScaleUp", "two", "1", "0", 1)]
    [InlineData("ScaleUp", "5", "one", "5", 0)]
    [InlineData("ScaleUp", "2000000000", "3", "2147483647", 3)]
    [InlineData("Untagged", "5", "1", "5", null)]
    public void Pickups_MultiplyOrDivideTheBallNumber_ByTwoToTheirPower_AndStepTheBall(
        string tag, string number, string name, string expected, int? step)
    {
        foreach (bool player in new[] { true, false })
        {
            var world = Level();
            var car = Hits.Car(world, player);
            car.ballNumber!.Text = number;
            int size = car.ballController!.carBallSize;
            var pickup = Pickup(world, tag, name);

            Take(car, pickup);
            world.Frame();

            Assert.Equal(expected, car.ballNumber.Text);
            Assert.Equal(size + (step ?? 0), car.ballController.carBallSize);
            // A refused pickup must stay in the scene for another car.
            Assert.Equal(step is null, pickup.IsAlive);
        }
    }

    [Theory]
    [InlineData("ScaleUp", 1)]
    [InlineData("ScaleDown", -1)]
    public void OnlyThePlayersPickups_StepTheCamera(string tag, int step)
    {
        var world = Level();
        var camera = world.Player.camCam!;
        // 8 is large enough for a ScaleDown to be accepted; from 2 it would be refused and the
        // camera would have no reason to move.
        world.Player.ballNumber!.Text = "8";
        world.Opponent.ballNumber!.Text = "8";
        int index = camera.cameraPosIndex;

        Take(world.Opponent, Pickup(world, tag, "1"));
        Assert.Equal(index, camera.cameraPosIndex);
        Take(world.Player, Pickup(world, tag, "1"));

        Assert.Equal(index + step, camera.cameraPosIndex);
    }

    [Theory]
    [InlineData("ScaleUp")]
    [InlineData("ScaleDown")]
    public void ATakenPickup_IsReplacedASecondLater_ByARoutineOfTheCarThatTookIt(string tag)
    {
        var world = Level();
        world.Player.ballNumber!.Text = "8";
        world.Opponent.ballNumber!.Text = "8";

        Take(world.Player, Pickup(world, tag, "1"));
        Take(world.Opponent, Pickup(world, tag, "1"));
        // The opponent's request goes with it.
        world.Opponent.SceneObject.Active = false;
        // One frame short of a second nothing has appeared; the 60th frame brings the player's
        // replacement. Finding a single one shows that the inactive opponent's routine did not
        // run.
        world.Frames(59);
        Assert.Empty(PickupTemplates.InScene(world.Scene, tag));
        world.Frame();

        var spawned = Assert.Single(PickupTemplates.InScene(world.Scene, tag));
        Assert.Equal("1", spawned.Name);
    }

    [Fact]
    public void Pickups_AreStillTaken_AfterTheEnd_AndByAWreck()
    {
        var world = Level();
        world.Manager.StartTheGame();
        world.Manager.PlayerWins();
        var wreck = world.Opponent;
        wreck.dead = true;

        Take(world.Player, Pickup(world, "ScaleUp", "1"));
        Take(wreck, Pickup(world, "ScaleUp", "1"));

        // Both numbers start at 2 and double once.
        Assert.Equal(("4", "4"), (world.Player.ballNumber!.Text, wreck.ballNumber!.Text));
    }

    [Fact]
    public void APickupReachedByTwoCarsInOneStep_IsTakenOnce_ByTheCarMadeFirst()
    {
        var world = Level();
        var pickup = Pickup(world, "ScaleUp", "1");
        pickup.Transform.Position = new Vector3(0, 0, 200);
        foreach (var (car, side) in new[] { ((CarBehaviour)world.Player, -1f), (world.Opponent, 1f) })
        {
            // The cars start 10 units either side of the pickup and close in at 40 units/s,
            // mirrored so that both touch it in the same step. Play is not started, so driving
            // does not overwrite these velocities. Twenty frames, a third of a second, cover the
            // approach.
            car.Transform.Position = new Vector3(side * 10f, 0, 200);
            car.SceneObject.Add(new BoxCollider { Size = new Vector3(4, 2, 8) });
            car.carRigidbody!.Velocity = new Vector3(-side * 40f, 0, 0);
        }

        world.Frames(20);

        Assert.False(pickup.IsAlive);
        Assert.Equal(("4", "2"), (world.Player.ballNumber!.Text, world.Opponent.ballNumber!.Text));
        world.Seconds(1);
        // A pickup counted twice would also have been replaced twice.
        Assert.Single(PickupTemplates.InScene(world.Scene, "ScaleUp"));
    }
}
