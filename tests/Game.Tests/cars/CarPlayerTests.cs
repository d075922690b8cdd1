/*
 * Checks how the player's car turns pointer input into steering, model swing and drift marks, and
 * when it ignores that input. Drag reproduces the order the car depends on: a frame with the
 * press, a frame with the moved pointer, then a physics step that applies the turn. Frames read
 * the pointer and update delta, while steps turn and drive the body, so a test that skips one of
 * them reads old values. Tests that need the game not running start from Level instead of Playing.
 */
using System.Numerics;
using ChainDerby.Engine.Maths;
using ChainDerby.Game.Tests.Fixtures;

namespace ChainDerby.Game.Tests.cars;

public sealed class CarPlayerTests
{
    private const float PressX = 500f;

    private static GameWorld Level() => new(LevelScene.With(1, [new Vector3(0, 0, 300)]));

    private static GameWorld Playing()
    {
        var world = Level();
        world.Manager.StartTheGame();
        return world;
    }

    /// <summary>Presses at PressX, drags by the given pixels and lets one physics step see the drag.</summary>
    private static void Drag(GameWorld world, float pixels)
    {
        // The first frame fixes the drag's starting point; moving the pointer before it would lose
        // part of the distance.
        world.Hold(PressX);
        world.Frame();
        world.Hold(PressX + pixels);
        world.Frame();
        world.Steps(1);
    }

    /// <summary>
    /// 100 pixels ask for 50 degrees, and 300 would ask for 150 but stop at 90. One step covers
    /// turnSens * 0.02 of the request: at 5 that is a tenth, 50 to 5. At 50 it is the whole
    /// request, and at 200 the share is held at 1, so the car does not overshoot.
    /// </summary>
    [Theory]
    [InlineData(100f, 5f, 50f, 5f)]
    [InlineData(300f, 5f, 90f, 9f)]
    [InlineData(-300f, 5f, -90f, -9f)]
    [InlineData(100f, 50f, 50f, 50f)]
    [InlineData(100f, 200f, 50f, 50f)]
    public void Drag_RequestsHalfADegreePerPixel_AndTurnsTheCarThatWay(float pixels, float turnSens, float requested, float yawAfterOneStep)
    {
        var world = Playing();
        var car = world.Player;
        car.turnSens = turnSens;

        Drag(world, pixels);

        Assert.Equal(pixels, car.delta);
        Assert.Equal(requested, car.desiredRotY, 4);
        Assert.Equal(yawAfterOneStep, Angles.Yaw(car.Transform.Rotation), 3);
        // The direction of travel is read after a further step, when the velocity follows the new
        // heading.
        world.Steps(1);
        Assert.Equal(MathF.Sign(pixels), MathF.Sign(car.carRigidbody!.Velocity.X));
    }

    /// <summary>
    /// The swing is half a degree per pixel, so 41 gives 20.5 and 300 would give 150 but stops at
    /// 60. Exactly 40 pixels does not start the marks in either direction.
    /// </summary>
    [Theory]
    [InlineData(41f, 20.5f, true)]
    [InlineData(40f, 20f, false)]
    [InlineData(-41f, -20.5f, true)]
    [InlineData(-40f, -20f, false)]
    [InlineData(300f, 60f, true)]
    [InlineData(-300f, -60f, true)]
    public void DriftMarks_StartPastFortyPixels_AndTheSwingStopsAtSixtyDegrees(float pixels, float yyy, bool emitting)
    {
        var world = Playing();
        var car = world.Player;

        Drag(world, pixels);
        world.Frame();

        Assert.Equal(yyy, car.yyy, 4);
        Assert.All(car.tireMarks, mark => Assert.Equal(emitting, mark.Emitting));
    }

    [Fact]
    public void Release_StopsTheTurn_StopsTheMarks_AndStraightensModelWheelsAndBody()
    {
        var world = Playing();
        var car = world.Player;
        Drag(world, 100f);
        world.Seconds(0.5);
        Assert.True(car.tireMarks[0].Emitting);

        world.Release();
        world.Frame();
        Assert.Equal(0f, car.delta);
        world.Steps(1);
        world.Frame();
        // Taken after the release has been seen by a frame and a step, so the comparison a second
        // later shows any turn that carries on.
        float heading = Angles.Yaw(car.Transform.Rotation);
        Assert.False(car.tireMarks[0].Emitting);
        world.Seconds(1);

        Assert.Equal(heading, Angles.Yaw(car.Transform.Rotation), 3);
        foreach (var part in new[] { car.modelAndTubes!, car.steerL!, car.steerR!, car.bodyOfCar! })
        {
            // The parts ease back and approach zero gradually, hence a tolerance of one degree
            // instead of an exact match.
            Assert.True(Angles.Between(part.LocalRotation, Quaternion.Identity) < 1f, part.SceneObject.Name);
        }
    }

    [Fact]
    public void Turning_SwingsModelAndWheelsByYyy_AndRollsTheBody()
    {
        var world = Playing();
        var car = world.Player;

        Drag(world, 100f);
        // Two seconds of held drag let the eased parts settle: 100 pixels give a swing of 50
        // degrees, and the body rolls 10 about z.
        world.Seconds(2);

        Assert.True(Rotation.NearlyEqual(Rotation.FromAngles(0, 50, 0), car.modelAndTubes!.LocalRotation));
        Assert.True(Rotation.NearlyEqual(Rotation.FromAngles(0, 50, 0), car.steerL!.LocalRotation));
        Assert.True(Rotation.NearlyEqual(Rotation.FromAngles(0, 50, 0), car.steerR!.LocalRotation));
        Assert.True(Rotation.NearlyEqual(Rotation.FromAngles(0, 0, 10), car.bodyOfCar!.LocalRotation));
    }

    public static TheoryData<string> PlayNotRunning => ["never started", "won", "wrecked"];

    [Theory]
    [MemberData(nameof(PlayNotRunning))]
    public void Input_IsIgnored_AndTheCarNotDriven_WhilePlayIsNotRunning(string phase)
    {
        var world = Level();
        var car = world.Player;
        if (phase != "never started")
        {
            world.Manager.StartTheGame();
            // One driven step gives the car a velocity. In the won case nothing here clears it, so
            // the zero expected below has to come from the game ending; the wrecked case sets the
            // flags by hand and clears it itself.
            world.Steps(1);
            if (phase == "won")
            {
                world.Manager.ChangeLevelBar();
            }
            else
            {
                car.dead = true;
                world.Manager.gameIsStarted = false;
                car.carRigidbody!.Velocity = Vector3.Zero;
            }
        }
        var rotation = car.Transform.Rotation;

        world.Hold(PressX);
        world.Frame();
        world.Hold(PressX + 200f);
        world.Seconds(1);

        // Zero positions show that the press itself was not recorded, beyond having no effect on
        // the steering.
        Assert.Equal((0f, 0f, 0f), (car.firstPos, car.lastPos, car.delta));
        Assert.Equal(Vector3.Zero, car.carRigidbody!.Velocity);
        Assert.Equal(rotation, car.Transform.Rotation);
        Assert.False(car.tireMarks[0].Emitting);
    }

    [Fact]
    public void PointerHeldWhenPlayStarts_SteersFromPixelZero_UntilPressedAgain()
    {
        var world = Level();
        var car = world.Player;
        // The press happens before play, so its position is not recorded and the start stays at 0.
        // The drag then measures 500 - 0 pixels, asking for 250 degrees, capped at 90. A release
        // and a new press set a proper start, and 20 pixels give 10 degrees.
        world.Hold(PressX);
        world.Frame();

        world.Manager.StartTheGame();
        world.Frame();
        world.Steps(1);
        Assert.Equal(PressX, car.delta);
        Assert.Equal(90f, car.desiredRotY);

        world.Release();
        world.Frame();
        Drag(world, 20f);
        Assert.Equal(10f, car.desiredRotY, 4);
    }

    [Fact]
    public void Driving_SetsTheVelocityEveryStep_ExceptWhileRecovering_AndAPressEndsTheRecovery()
    {
        var world = Playing();
        var car = world.Player;
        var body = car.carRigidbody!;
        world.Steps(1);
        Assert.Equal(new Vector3(0, 0, 4000f * 0.02f), body.Velocity);

        // While hitted is set, driving must leave the velocity to the collision's push, so an
        // arbitrary value has to survive three steps unchanged.
        car.hitted = true;
        body.Velocity = new Vector3(1, 2, 3);
        world.Steps(3);
        Assert.Equal(new Vector3(1, 2, 3), body.Velocity);

        world.Hold(PressX);
        world.Frame();
        Assert.False(car.hitted);
        world.Steps(1);
        Assert.Equal(new Vector3(0, 0, 80f), body.Velocity);
    }
}
