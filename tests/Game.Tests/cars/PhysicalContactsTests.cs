/*
 * Lets real bodies and colliders meet in the physics world, where the other car tests call the
 * collision hooks directly. One test throws a ball at a standing opponent and follows damage, push
 * and recovery. The other drives two nearly dead cars into each other to settle which of them is
 * wrecked. Both add hulls to the cars by hand and place them before play starts, then run the
 * world until contact has happened.
 */
using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Physics;
using ChainDerby.Game.cars;
using ChainDerby.Game.Tests.Fixtures;

namespace ChainDerby.Game.Tests.cars;

/// <summary>Contacts that come from the physics world: bodies with colliders meeting in a step.</summary>
public sealed class PhysicalContactsTests
{
    /// <summary>
    /// The path points lie 1000 units out, much farther than the cars get in these tests, so the
    /// heading stays along z.
    /// </summary>
    private static readonly Vector3[] FarPath = [new(0, 0, 1000)];
    private static readonly Vector3[] BackPath = [new(0, 0, -1000)];

    /// <summary>Gives a car a hull on its body, where the real rigs keep it.</summary>
    private static void Hull(CarBehaviour car) =>
        car.bodyOfCar!.SceneObject.Add(new BoxCollider { Size = new Vector3(4, 2, 8) });

    [Fact]
    public void ABallSwungIntoAStandingCar_CostsHealth_PushesItAway_AndItRecovers()
    {
        SceneObject ball = null!;
        var world = new GameWorld(scene =>
        {
            LevelScene.With(1, FarPath)(scene);
            ball = scene.Find("Rig0/Ball0")!;
        });
        var car = world.Opponent;
        Hull(car);
        // With both cars' top speed at zero, sideways speed on the opponent can only come from the
        // ball.
        Hits.Set(car, "speedMax", 0f);
        Hits.Set(car, "ballDamage", 0.3f);
        Hits.Set(car, "ballShootPower", 0.02f);
        car.carRigidbody!.Mass = 2f;
        car.Transform.Position = new Vector3(0, 0, 100);
        ball.Transform.Position = new Vector3(-30, 0, 100);
        ball.Add(new SphereCollider { Radius = 2f });
        var ballBody = ball.Add<RigidBody>();
        ballBody.AffectedByGravity = false;
        ballBody.Mass = 8f;
        ballBody.Velocity = new Vector3(60, 0, 0);
        world.Player.speedMax = 0f;
        world.Manager.StartTheGame();

        int frames = 0;
        while (!car.hitted)
        {
            // The ball has about 26 units to cover at 60 a second, so contact is due near frame
            // 26; the limit turns a miss into a failure instead of an endless loop.
            Assert.True(++frames < 60, "the ball never reached the car");
            world.Frame();
        }

        // A full bar less one ball hit of 0.3 leaves 0.7, so a contact counted twice would fail
        // here.
        Assert.Equal(0.7f, car.carHealthBar!.Fill, 4);
        Assert.True(car.carRigidbody.Velocity.X > 5f, $"pushed along the ball's path, got {car.carRigidbody.Velocity}");
        Assert.Equal(0f, car.carRigidbody.Velocity.Y);
        Assert.False(car.dead);
        world.Seconds(0.6);
        Assert.False(car.hitted);
    }

    /// <summary>
    /// Either car would die from the crash, as 0.5 damage exceeds the 0.2 health left. The first
    /// one to receive the contact is wrecked, which ends play, and the second then ignores its own
    /// contact. The scene is put together piece by piece because the order in which the cars are
    /// created decides who is first.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AMutualKillingCrash_IsDecidedByTheFirstCarToReceiveIt(bool playerMadeFirst)
    {
        var world = new GameWorld(scene =>
        {
            scene.CreateObject("Steps").Add<StepCounter>();
            LevelScene.AddManager(scene, 1);
            scene.CreateObject("Main Camera").Add<Engine.Rendering.Camera>().SceneObject.Add<Game.camera.CamCam>();
            scene.CreateObject("Gifts").Add<Game.ball.GiftCreator>();
            if (playerMadeFirst)
            {
                LevelScene.AddPlayer(scene);
                LevelScene.AddOpponent(scene, "CarA", BackPath);
            }
            else
            {
                LevelScene.AddOpponent(scene, "CarA", BackPath);
                LevelScene.AddPlayer(scene);
            }
        });
        CarBehaviour player = world.Player, opponent = world.Opponent;
        player.Transform.Position = new Vector3(0, 0, 60);
        opponent.Transform.Position = new Vector3(0, 0, 100);
        // Turned to face -z, the opponent drives at the player, who starts 40 units away facing
        // +z.
        opponent.Transform.Rotation = Rotation.FromAngles(0, 180, 0);
        foreach (var car in new[] { player, opponent })
        {
            Hull(car);
            Hits.Set(car, "carDamage", 0.5f);
            Hits.Set(car, "speedMax", 1000f);
            car.carHealthBar!.Fill = 0.2f;
        }
        world.Manager.StartTheGame();

        world.Seconds(1.5);

        var (first, second) = playerMadeFirst ? (player, opponent) : (opponent, player);
        Assert.True(first.dead);
        Assert.False(second.dead);
        Assert.Equal(0.2f, second.carHealthBar!.Fill);
        Assert.False(world.Manager.gameIsStarted);
        // A win is logged only if the opponent is the one wrecked; the player's wreck logs
        // nothing.
        Assert.Equal(playerMadeFirst ? [] : ["win"], world.Log);
    }
}
