/*
 * Checks what a collision does to a car: which contacts count, the damage and push they bring, the
 * dent they leave, and the recovery that follows. The tests feed contacts to the player and the
 * opponent through the Hits helpers instead of driving cars together, then read hitted, speed, the
 * health bar and the velocity. An accepted hit sets speed to 0 and starts a scene routine that
 * waits, then raises speed frame by frame. Several tests count frames exactly, so an extra Frame
 * or Steps call shifts their expected numbers.
 */
using System.Numerics;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Rendering;
using ChainDerby.Game.cars;
using ChainDerby.Game.Tests.deform;
using ChainDerby.Game.Tests.Fixtures;

namespace ChainDerby.Game.Tests.cars;

public sealed class CarContactsTests
{
    /// <summary>
    /// The recovery's half-second wait in frames, at 60 frames a second; the first raise falls on
    /// the last of these frames.
    /// </summary>
    private const int PauseFrames = 30;

    [Theory]
    [InlineData("Ball", 9.9f, false)]
    [InlineData("Ball", 10f, true)]
    [InlineData("Car", 9.9f, false)]
    [InlineData("Car", 10f, true)]
    [InlineData("Wall", 9.9f, false)]
    [InlineData("Wall", 10f, true)]
    [InlineData("Untagged", 50f, false)]
    public void Contacts_AreTakenFromTenUnitsPerSecond_FromBallsCarsAndWallsOnly(string tag, float speed, bool taken)
    {
        var world = Hits.Playing();
        foreach (var car in Hits.Cars(world))
        {
            Hits.Hit(world, car, tag, speed);

            Assert.Equal(taken, car.hitted);
        }
        // Two cars were hit, and an accepted hit starts one recovery routine per car; a refused
        // one starts none.
        Assert.Equal(taken ? 2 : 0, world.Scene.Routines.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OwnBall_NeverHurtsPushesOrStopsItsCar(bool player)
    {
        var world = Hits.Playing();
        var car = Hits.Car(world, player);
        world.Steps(1);
        var velocity = car.carRigidbody!.Velocity;

        // The car knows its own ball by its name, "Big" + theName + "Copy". The tag is still Ball,
        // so without the name check this contact would count.
        Hits.Hit(car, Hits.Record(Hits.Other(world, "Ball", "Big" + car.theName + "Copy")));

        Assert.False(car.hitted);
        Assert.Equal(1f, car.carHealthBar!.Fill);
        Assert.Equal(velocity, car.carRigidbody.Velocity);
    }

    [Fact]
    public void Contacts_DoNothing_BeforePlayStarts_OrOnAWreck()
    {
        var world = new GameWorld(LevelScene.With(1, [new Vector3(0, 0, 300)]));
        var player = world.Player;
        Hits.Hit(world, player, "Wall");
        Assert.False(player.hitted);

        world.Manager.StartTheGame();
        // Play is running now, so the dead flag alone must keep the contact out.
        player.dead = true;
        Hits.Hit(world, player, "Ball");
        Assert.False(player.hitted);
        Assert.Equal(1f, player.carHealthBar!.Fill);
    }

    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 3)]
    public void BallDamageOfPointThree_WrecksAnOpponentByTheThirdHit_AndThePlayerByTheFourth(bool player, int hits)
    {
        var world = Hits.Playing(ballDamage: 0.3f);
        var car = Hits.Car(world, player);

        // Three hits of 0.3 leave 0.1 on the bar: that wrecks the opponent, while the player
        // survives until the fourth hit, whose 1 - 1.2 is held at 0. The hits follow one another
        // without a recovery between them, so a car that is already hitted still takes damage.
        for (int i = 1; i < hits; i++)
        {
            Hits.Hit(world, car, "Ball");
            Assert.False(car.dead);
        }
        Hits.Hit(world, car, "Ball");

        Assert.True(car.dead);
        Assert.Equal(MathF.Max(0f, 1f - 0.3f * hits), car.carHealthBar!.Fill, 4);
    }

    [Fact]
    public void CarHits_CostCarDamage_AndAnAlmostEmptyBarEndsAtZero()
    {
        var world = Hits.Playing(carDamage: 0.25f);
        var car = world.Opponent;

        Hits.Hit(world, car, "Car");
        Assert.Equal(0.75f, car.carHealthBar!.Fill, 5);

        // 0.1 - 0.25 would be -0.15; the bar must stop at 0.
        car.carHealthBar.Fill = 0.1f;
        Hits.Hit(world, car, "Car");
        Assert.Equal(0f, car.carHealthBar.Fill);
        Assert.True(car.dead);
    }

    [Theory]
    [InlineData("Ball", 20f, 0f, 0.6f)]
    [InlineData("Car", 0f, 20f, 0.6f)]
    [InlineData("Wall", 0f, 10f, 1f)]
    public void Pushes_GoAlongTheFlatNormal_BallsAtOnce_CarsAndWallsOverTheStep_WallsWithoutDamage(
        string tag, float pushAtOnce, float pushOverStep, float fillLeft)
    {
        var world = Hits.Playing(ballDamage: 0.4f, carDamage: 0.4f);
        var car = world.Opponent;
        Hits.Set(car, "ballShootPower", 0.02f);
        Hits.Set(car, "carCrashPower", 1f);
        Hits.Set(car, "wallCrashPower", 0.5f);
        world.Steps(1);
        // Tilted up: only the horizontal part of the normal pushes, at full strength.
        var normal = Vector3.Normalize(new Vector3(0.6f, 0.8f, 0f));

        Hits.Hit(world, car, tag, normal: normal);

        Assert.Equal(0f, car.speed);
        // Read before a step runs: a ball's push is already in the velocity, while a car's or
        // wall's acts as a force and shows up after the step below.
        Assert.Equal(new Vector3(pushAtOnce, 0f, 0f), car.carRigidbody!.Velocity);
        world.Steps(1);
        Assert.Equal(pushAtOnce + pushOverStep, car.carRigidbody.Velocity.X, 3);
        Assert.Equal(0f, car.carRigidbody.Velocity.Z, 3);
        Assert.Equal(fillLeft, car.carHealthBar!.Fill, 4);
    }

    [Fact]
    public void ABallHit_DentsTheBodyAtTheFirstContact_SidewaysAwayFromTheBall()
    {
        // The sphere is put in place during scene setup, so the deformer has its mesh before play
        // starts. Threading is off so that the dent can be read straight after the hit.
        var world = new GameWorld(scene =>
        {
            LevelScene.With(1, [new Vector3(0, 0, 300)])(scene);
            var opponent = scene.Find("RigCarA/CarA")!;
            var deformer = opponent.Get<Game.deform.MeshDeformer>()!;
            deformer.meshToDeform = scene.Find("RigCarA/CarA/Model/Body")!.Add<MeshSlot>();
            deformer.meshToDeform.Asset = TestMeshes.Sphere(radius: 2f);
            deformer.useThreading = false;
        });
        world.Manager.StartTheGame();
        var car = world.Opponent;
        Hits.Set(car, "ballDeformPower", 30f);
        var vertices = car.deformer!.currentVertices.ToArray();
        int side = Array.FindIndex(vertices, v => Vector3.Distance(v, new Vector3(-2, 0, 0)) < 1e-4f);
        int far = Array.FindIndex(vertices, v => Vector3.Distance(v, new Vector3(2, 0, 0)) < 1e-4f);
        var ball = Hits.Other(world, "Ball");
        // Above and to the left: only the sideways part of the direction dents.
        ball.Transform.Position = new Vector3(-30, 30, 0);

        Hits.Hit(car, Hits.Record(ball, point: new Vector3(-2, 0, 0)));

        var dented = car.deformer.currentVertices;
        // The push runs from the ball towards the car's origin, not the contact point: (30, -30,
        // 0) has length 1 as (0.707, -0.707, 0). Dropping its vertical part leaves 0.707, so the
        // vertex moves from -2 to about -1.293 and keeps its height.
        Assert.Equal(-2f + MathF.Sqrt(0.5f), dented[side].X, 3);
        Assert.Equal(0f, dented[side].Y, 5);
        Assert.Equal(vertices[far], dented[far]);
    }

    [Fact]
    public void AStraightDownNormal_PushesNothing_ButTheCarStillStopsAndRecovers()
    {
        var world = Hits.Playing();
        var car = world.Player;
        Hits.Set(car, "wallCrashPower", 0.5f);

        // This normal has no horizontal part, and normalising a zero vector would give NaN, which
        // would spoil the body's velocity; the expected result is exactly zero.
        Hits.Hit(world, car, "Wall", normal: -Vector3.UnitY);
        world.Steps(1);

        Assert.Equal(Vector3.Zero, car.carRigidbody!.Velocity);
        Assert.True(car.hitted);
    }

    [Fact]
    public void Recovery_PausesHalfASecond_ThenAddsAHundredAFrame_AndEndsOnTheFortyFirstAtFourThousand()
    {
        var world = Hits.Playing();
        var car = world.Player;

        Hits.Hit(world, car, "Wall");
        // After 29 frames speed is still 0; the 30th adds the first 100.
        world.Frames(PauseFrames - 1);
        Assert.Equal((0f, true), (car.speed, car.hitted));
        world.Frame();
        Assert.Equal(100f, car.speed);
        Assert.Equal(Vector3.UnitZ * (100f * 0.02f), car.carRigidbody!.Velocity);
        // Raise 40 brings speed to 4000 with the car still recovering. Raise 41 overshoots to 4100
        // and clears hitted, and the routine is gone one frame later.
        world.Frames(39);
        Assert.Equal((4000f, true), (car.speed, car.hitted));
        world.Frame();

        Assert.Equal((4100f, false), (car.speed, car.hitted));
        world.Frame();
        Assert.Equal(0, world.Scene.Routines.Count);
    }

    [Fact]
    public void ASecondHit_WhileRaising_RestartsFromZeroAtOnce_AndTheNewRecoveryJoinsAfterItsPause()
    {
        var world = Hits.Playing(ballDamage: 0f);
        var car = world.Opponent;
        Hits.Hit(world, car, "Wall");
        world.Frames(PauseFrames + 10);
        // The first raise fell on frame 30, so frame 40 brings the eleventh.
        Assert.Equal(1100f, car.speed);

        Hits.Hit(world, car, "Car");
        world.Frame();
        Assert.Equal(100f, car.speed);
        // The second hit did not stop the first routine, which adds 100 on each of these 29
        // frames. On frame 30 the second routine wakes and both add: 2900 + 200 = 3100.
        world.Frames(PauseFrames - 2);
        Assert.Equal(2900f, car.speed);
        world.Frame();

        Assert.Equal(3100f, car.speed);
    }

    [Fact]
    public void APress_HandsTheRecoveringPlayerBackToDriving_AndTheRoutineEndsAtItsNextCheck()
    {
        var world = Hits.Playing();
        var car = world.Player;
        Hits.Hit(world, car, "Wall");
        world.Frames(PauseFrames + 1);

        world.Hold(300f);
        world.Frame();
        Assert.False(car.hitted);
        world.Steps(1);

        // The recovery had only reached 200, but driving resumes at the full 4000, giving 80
        // units/s. The press has no drag yet, so the heading is still +z.
        Assert.Equal(Vector3.UnitZ * (4000f * 0.02f), car.carRigidbody!.Velocity);
        Assert.Equal(0, world.Scene.Routines.Count);
    }

    [Fact]
    public void AWreckedCar_IsStillPushedForwardByTheRecoveryItWasRaising_WhileTheKillingHitsOwnEndsAfterItsPause()
    {
        var world = Hits.Playing();
        var car = world.Opponent;
        Hits.Hit(world, car, "Wall");
        world.Frames(PauseFrames + 5);

        // Speed stood at 600 after six raises, and the killing hit puts it back to 0. The older
        // routine keeps raising it, although the car is now dead.
        Hits.Kill(world, car);
        Assert.Equal(0f, car.speed);
        world.Frame();
        Assert.Equal(100f, car.speed);
        Assert.Equal(car.Transform.Forward * 2f, car.carRigidbody!.Velocity);
        world.Frames(PauseFrames);

        // One routine raises it: the killing hit's own recovery read dead after its pause and ended.
        Assert.Equal(100f * (PauseFrames + 1), car.speed);
        Assert.True(car.hitted);
    }
}
