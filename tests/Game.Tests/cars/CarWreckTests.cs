/*
 * Kills cars with a hand-made ball hit and follows the wreck through its steps: the immediate
 * kick, the tyre swap, the effects and burnt materials, the tag reset and the final shrink. Wreck
 * delivers the killing hit without running a frame, so whatever a test checks straight after it
 * belongs to the first step. Later steps are reached by running frames, and Timeline records when
 * each one appears. Most cases run for both the player's car and an opponent, because their delays
 * and some effects differ. The last tests check how a wreck changes the manager's count and the
 * outcome.
 */
using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Rendering;
using ChainDerby.Game.cars;
using ChainDerby.Game.Tests.Fixtures;

namespace ChainDerby.Game.Tests.cars;

public sealed class CarWreckTests
{
    private const float Torque = 0.006f;

    /// <summary>
    /// The torque is set before the kill because the first step uses it inside the hit call itself;
    /// a later change would come too late to affect the spin.
    /// </summary>
    private static CarBehaviour Wreck(GameWorld world, bool player, float torque = Torque)
    {
        var car = Hits.Car(world, player);
        Hits.Set(car, "explosionTorque", torque);
        Hits.Kill(world, car);
        return car;
    }

    /// <summary>Runs frames and notes, for each step of the wreck, the first frame after the kill in which it shows.</summary>
    private static Dictionary<string, int> Timeline(GameWorld world, CarBehaviour car, int frames)
    {
        // Each predicate has to be false when the car is killed, or its step would be recorded as
        // frame 1.
        var steps = new Dictionary<string, Func<bool>>
        {
            ["tyres"] = () => car.dynamicTires!.Active,
            ["effects"] = () => car.fireParticle!.Active,
            ["tags"] = () => car.bodyOfCar!.SceneObject.Tag == SceneObject.DefaultTag,
            ["shrink"] = () => car.Transform.LocalScale.X < 1f,
        };
        var seen = new Dictionary<string, int>();
        for (int frame = 1; frame <= frames; frame++)
        {
            world.Frame();
            foreach (var (name, shows) in steps)
            {
                // Only the first sighting counts, since these states last for many frames and
                // would otherwise overwrite the number.
                if (!seen.ContainsKey(name) && shows())
                {
                    seen[name] = frame;
                }
            }
        }
        return seen;
    }

    /// <summary>
    /// At 60 frames a second the player's tyres come after 0.2 s and effects after 0.3 s, an
    /// opponent's after 0.1 s and 0.6 s, at either time scale. The two waits after that use scaled
    /// time: 0.1 s to the tags and 4 s to the shrink. For the player at half speed that gives 18 +
    /// 12 = 30 and 30 + 480 = 510, against 24 and 264 at full speed.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 12, 18, 24, 264)]
    [InlineData(false, 1f, 6, 36, 42, 282)]
    [InlineData(true, 0.5f, 12, 18, 30, 510)]
    [InlineData(false, 0.5f, 6, 36, 48, 528)]
    public void Wreck_FollowsItsTimeline_InRealTime_WhileTheFadeOutsWaitsStretchInSlowMotion(
        bool player, float timeScale, int tyres, int effects, int tags, int shrink)
    {
        var world = Hits.Playing();
        world.Runtime.Time.TimeScale = timeScale;

        var car = Wreck(world, player);

        var expected = new Dictionary<string, int> { ["tyres"] = tyres, ["effects"] = effects, ["tags"] = tags, ["shrink"] = shrink };
        // One frame more than expected is run, so a shrink that comes a frame late shows up as a
        // wrong number instead of a missing entry.
        Assert.Equal(expected, Timeline(world, car, shrink + 1));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FirstStep_MarksTheCarDead_FreesItsBody_KicksItUpAndSpinsItAboutTheFlatNormal(bool player)
    {
        var world = Hits.Playing();
        var body = Hits.Car(world, player).carRigidbody!;
        // Locks are put on first, so that finding none afterwards proves the wreck removed them.
        body.Locks = AxisLocks.PositionY | AxisLocks.RotationX;

        var car = Wreck(world, player);

        Assert.True(car.dead);
        Assert.Equal(0f, car.speed);
        Assert.Equal(AxisLocks.None, body.Locks);
        Assert.Equal(0.02f, body.AngularDrag);
        // With the normal along x this is 0.006 * 1000 = 6 about the x axis.
        Assert.Equal(Hits.Normal * (Torque * 1000f), body.AngularVelocity);
        // The ball's push came after the wreck stopped the car; the kick acts over the next step.
        Assert.Equal(0f, body.Velocity.Y);
        world.Steps(1);
        // A force of 300000 over one 0.02 s step adds 6000 / mass to the upward speed.
        Assert.Equal(300000f * 0.02f / body.Mass, body.Velocity.Y, 1);
        Assert.False(car.dynamicTires!.Active);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Tyres_SwapForTheLooseOnes_WhichLeaveTheCar_AndFlyAlongTheirOwnXAxes(bool player)
    {
        var world = Hits.Playing();
        var car = Hits.Car(world, player);
        var tyres = car.tiresRigidbodies;
        tyres[1].Transform.LocalRotation = ChainDerby.Engine.Maths.Rotation.FromAngles(0, 90, 0);
        foreach (var tyre in tyres)
        {
            tyre.Mass = 10f;
            tyre.Locks = AxisLocks.All;
        }
        var arrow = world.Opponent.arrow!;
        Assert.True(arrow.Enabled);

        // Without the spin the car keeps its heading, so the tyres' axes are known.
        Wreck(world, player, torque: 0f);
        // Twelve frames reach the player's swap exactly and are six past an opponent's, so one
        // wait serves both cases.
        world.Frames(12);

        Assert.Null(car.dynamicTires!.Transform.Parent);
        Assert.False(car.kinematicTires!.Active);
        // The arrow belongs to the opponent, so it goes out only when the opponent is the one
        // wrecked.
        Assert.Equal(player, arrow.Enabled);
        Assert.All(tyres, t => Assert.Equal(AxisLocks.None, t.Locks));
        // Tyre 1 is turned a quarter about y: its own x is the world's -z.
        Vector3[] expected = [new(-100, 0, 0), new(0, 0, 150), new(100, 0, 0), new(150, 0, 0)];
        for (int i = 0; i < 4; i++)
        {
            var v = tyres[i].Velocity;
            Assert.Equal(expected[i].X, v.X, 1);
            Assert.Equal(expected[i].Z, v.Z, 1);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Effects_ShowAndTheBurntLookGoesOn_WithTheExplosionLeftBehindOnlyByAnOpponent(bool player)
    {
        var world = Hits.Playing();
        var car = Hits.Car(world, player);
        var renderer = car.bodyOfCar!.SceneObject.Get<Surface>()!;
        var paint = renderer.Materials;
        var burnt = player ? world.Player.explosionMat : world.Opponent.bodyScript!.explosionMaterial;

        Wreck(world, player);
        // Frame 36 is when an opponent's effects appear; the player's have been showing since
        // frame 18, and neither car has begun to shrink.
        world.Frames(36);

        Assert.False(car.healthCanvas!.Active);
        Assert.True(car.fireParticle!.Active);
        Assert.True(car.explosionParticle!.Active);
        Assert.False(car.handler!.Active);
        Assert.Equal(player, car.explosionParticle.Transform.Parent == car.Transform);
        // The player's burnt look replaces only the first material, while an opponent's replaces
        // the first two.
        Assert.Equal(player ? [burnt!, paint[1]] : [burnt!, burnt!], renderer.Materials);
    }

    [Fact]
    public void AnOpponentBodyWithThreeMaterials_KeepsItsThird_UnderTheBurntOnes()
    {
        var third = new Material { Name = "glass" };
        var world = new GameWorld(scene =>
        {
            LevelScene.With(1, [new Vector3(0, 0, 300)])(scene);
            var renderer = scene.Find("RigCarA/CarA/Model/Body")!.Get<Surface>()!;
            renderer.Materials = [.. renderer.Materials, third];
        });
        world.Manager.StartTheGame();
        var burnt = world.Opponent.bodyScript!.explosionMaterial!;

        Wreck(world, player: false);
        world.Frames(36);

        Assert.Equal([burnt, burnt, third], world.Opponent.bodyScript!.bodyRenderer!.Materials);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Shrink_TakesFiftySevenFrames_WithTheChainTyresAndOnlyAnOpponentsBall(bool player)
    {
        var world = Hits.Playing();
        var car = Hits.Car(world, player);
        var root = car.Transform;
        Wreck(world, player);
        while (root.LocalScale.X >= 1f)
        {
            world.Frame();
        }
        // The loop above stops after the first frame that shrank the car, so that frame is already
        // counted.
        int shrinking = 1;
        while (root.LocalScale.X > 0f)
        {
            world.Frame();
            shrinking++;
        }

        Assert.Equal(57, shrinking);
        Assert.Equal(Vector3.Zero, root.LocalScale);
        // The other parts lose 4% a frame and end near 0.098, whereas the car's own scale finishes
        // at exactly zero.
        float left = MathF.Pow(0.96f, 57);
        Assert.Equal(left, car.Chain!.LocalScale.X, 4);
        Assert.Equal(left, car.dynamicTires!.Transform.LocalScale.X, 4);
        Assert.Equal(player ? 1f : left, car.ball!.LocalScale.X, 4);
        Assert.Equal(SceneObject.DefaultTag, car.ball.SceneObject.Tag);
        world.Frames(5);
        Assert.True(car.IsAlive);
    }

    /// <summary>
    /// With a total of 2, one kill leaves 1 on the counter and play goes on. With a total of 1 the
    /// same kill logs the win, stops play and leaves the counter text as it was.
    /// </summary>
    [Theory]
    [InlineData(2, "1 CAR LEFT", false)]
    [InlineData(1, "2 CARS LEFT", true)]
    public void AnOpponentsWreck_IsCountedAtOnce_BeforeItsTyresFly(int total, string carsLeft, bool wins)
    {
        var world = new GameWorld(LevelScene.With(total, [new Vector3(0, 0, 300)]));
        world.Manager.StartTheGame();
        string before = world.Manager.carsLeftText!.Text;

        var car = Wreck(world, player: false);

        Assert.Equal(wins ? before : carsLeft, world.Manager.carsLeftText.Text);
        Assert.Equal(wins, world.Log.Contains("win"));
        Assert.Equal(!wins, world.Manager.gameIsStarted);
        Assert.False(car.dynamicTires!.Active);
    }

    [Fact]
    public void ThePlayersWreck_EndsPlay_OpponentsCoastUndriven_AndTheLosingPanelFollows()
    {
        var world = Hits.Playing();
        var opponent = world.Opponent;
        var camera = world.Player.camCam!;
        camera.playerCar = world.Player.Transform;
        camera.cameraSpeed = 5f;

        Wreck(world, player: true);
        Assert.False(world.Manager.gameIsStarted);
        // A velocity set by hand that is unchanged three frames later shows that neither driving
        // nor braking acts on the opponent once play has ended.
        opponent.carRigidbody!.Velocity = new Vector3(7, 0, 0);
        world.Frames(3);
        Assert.Equal(new Vector3(7, 0, 0), opponent.carRigidbody.Velocity);
        // Hits are ignored after play ends, so even a ball contact leaves hitted unset.
        Hits.Hit(world, opponent, "Ball");
        Assert.False(opponent.hitted);

        // The losing panel comes a second after the burnt look, 0.3 s after the hit.
        world.Frames(74);
        // The player's effects come at frame 18 and the panel 60 frames later, at 78; 3 + 74 = 77
        // frames have run here.
        Assert.False(world.Manager.losePanel!.Active);
        Assert.False(world.Manager.levelPanel!.Active);
        world.Frame();
        Assert.True(world.Manager.losePanel.Active);
        // The camera has kept turning toward the wreck, which flies up and away from it.
        Assert.True(Vector3.Dot(camera.Transform.Forward, Vector3.Normalize(world.Player.Transform.Position - camera.Transform.Position)) > 0.9f);
    }
}
