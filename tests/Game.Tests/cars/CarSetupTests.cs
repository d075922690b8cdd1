/*
 * Builds whole game worlds and checks what each car has found by the time construction returns:
 * its manager, ball, body, indicator, deformer, path points and loose tyres. One test uses a
 * complete level; the other damages the scene inside the builder callback and reads the error
 * writer afterwards. No frame is run in either, so all the wiring checked here has to happen while
 * the world is being made.
 */
using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Ui;
using ChainDerby.Game.Tests.Fixtures;

namespace ChainDerby.Game.Tests.cars;

public sealed class CarSetupTests
{
    [Fact]
    public void BothCars_FindTheirParts_AndTakeTheFourLooseTyresInChildOrder()
    {
        var world = new GameWorld(LevelScene.With(1, [new Vector3(0, 0, 100), new Vector3(50, 0, 0)]));
        var player = world.Player;
        var opponent = world.Opponent;

        Assert.Same(world.Manager, player.gameManager);
        Assert.Same(world.Manager, opponent.gameManager);
        Assert.NotNull(player.camCam);
        Assert.NotNull(player.giftCreator);
        Assert.Same(player.ball!.Child(0).SceneObject.Get<TextLabel>(), player.ballNumber);
        Assert.Same(opponent.ball!.SceneObject.Get<Game.ball.BallController>(), opponent.ballController);
        Assert.Same(opponent.bodyOfCar!.SceneObject.Get<Game.cars.BodyOfCar>(), opponent.bodyScript);
        Assert.Same(opponent.Get<Engine.Rendering.OffScreenIndicator>(), opponent.arrow);
        Assert.NotNull(player.deformer);
        Assert.NotNull(opponent.deformer);
        Assert.Equal(opponent.path!.Transform.Children, opponent.targetTransform);
        Assert.Equal(60, world.Runtime.Time.TargetFrameRate);
        // List equality is ordered, so tyre i of the car must be child i of dynamicTires; code
        // that treats tyres by index relies on that.
        Assert.Equal(Tyres(player.dynamicTires!), player.tiresRigidbodies);
        Assert.Equal(Tyres(opponent.dynamicTires!), opponent.tiresRigidbodies);
    }

    [Fact]
    public void TooFewLooseTyres_AreReportedByName_AndThePlayersRecordIsStillBuilt()
    {
        var errors = new StringWriter();
        var world = new GameWorld(scene =>
        {
            LevelScene.AddManager(scene, 0);
            var tyres = LevelScene.AddPlayer(scene).dynamicTires!;
            // Detaching the fourth child before the car gathers its tyres leaves three, which the
            // car still collects while reporting the shortage.
            tyres.Transform.Child(3).AttachTo(null);
        }, errors: errors);

        Assert.Equal(3, world.Player.tiresRigidbodies.Count);
        Assert.Contains("'level0'", errors.ToString());
        Assert.Contains("Car0:CarPlayer needs dynamicTires with 4 children", errors.ToString());
        Assert.Equal(8, world.Player.levelstart.Count);
    }

    private static List<RigidBody> Tyres(SceneObject parent) =>
        [.. parent.Transform.Children.Select(t => t.SceneObject.Get<RigidBody>()!)];
}
