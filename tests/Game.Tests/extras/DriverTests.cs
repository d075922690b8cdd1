/*
 * Drives CarDriver and its follower CarDriverAI through hand-stepped frames and compares speed,
 * turn rate, pitch and inputs with worked figures. The driver tests get a started car from
 * Driver(), set inputs and call Run with a chosen frame length, which fixes the size of each step.
 * The follower tests place waypoints and read the inputs that CarDriverAI sets on the driver.
 */
using System.Numerics;
using System.Reflection;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Game.extras;

namespace ChainDerby.Game.Tests.extras;

public class DriverTests
{
    private static (TestWorld World, CarDriver Driver) Driver()
    {
        var world = new TestWorld();
        var car = world.Scene.CreateObject("Car");
        var driver = car.Add<CarDriver>();
        // Runs one frame so that the driver has started before a test sets inputs.
        world.Frame();
        return (world, driver);
    }

    private static void Run(TestWorld world, int frames, double dt)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Runtime.RunFrame(dt, default);
        }
    }

    [Fact]
    public void Speed_RisesToSeventy_ThenBrakesAndReversesToMinusFifty()
    {
        // Frames of 1/8 s keep the arithmetic exact: +3.75 accelerating, -12.5 braking, -3.75 reversing.
        var (world, driver) = Driver();
        driver.SetInputs(1, 0);
        Run(world, 8, 0.125);
        Assert.Equal(30f, driver.GetSpeed());
        // 20 more steps of 3.75 would reach 105, so this shows the cap at 70.
        Run(world, 20, 0.125);
        Assert.Equal(70f, driver.GetSpeed());
        driver.SetInputs(-1, 0);
        var speeds = new List<float>();
        for (int i = 0; i < 7; i++)
        {
            Run(world, 1, 0.125);
            speeds.Add(driver.GetSpeed());
        }
        // The frame that passes zero still brakes in full, 7.5 - 12.5 = -5; from there the
        // reversing step of 3.75 applies.
        Assert.Equal([57.5f, 45f, 32.5f, 20f, 7.5f, -5f, -8.75f], speeds);
        Run(world, 20, 0.125);
        Assert.Equal(-50f, driver.GetSpeed());
    }

    [Fact]
    public void IdleSlowdown_LeavesASpeedSmallerThanOneFramesSlowdown()
    {
        var (world, driver) = Driver();
        driver.SetInputs(1, 0);
        Run(world, 1, 0.01); // speed 0.3
        driver.SetInputs(0, 0);
        Run(world, 1, 0.1); // 0.3 - 1 < 0, + 1 again
        Assert.Equal(0.3f, driver.GetSpeed(), 4);
    }

    /// <summary>
    /// The rate grows by 300 a second and falls by 500 a second when released: 300 / 3 = 100, and
    /// 300 - 50 = 250. Twenty steps of 30 from 50 would pass the cap of 300.
    /// </summary>
    [Fact]
    public void TurnRate_JumpsOnAChangeOfDirection_AndIsCapped()
    {
        var (world, driver) = Driver();
        driver.SetInputs(0, -1);
        Run(world, 1, 1.0 / 3.0); // -100
        Assert.Equal(-100f, driver.TurnSpeed, 2);
        driver.SetInputs(0, 1);
        Run(world, 1, 0.1); // set to 20, then +30
        Assert.Equal(50f, driver.TurnSpeed, 2);
        Run(world, 20, 0.1);
        Assert.Equal(300f, driver.TurnSpeed, 2);
        driver.SetInputs(0, 0);
        Run(world, 1, 0.1);
        Assert.Equal(250f, driver.TurnSpeed, 2);
    }

    /// <summary>
    /// A pitch of -1 reads back as 359 and is levelled to 0, while a pitch of 1 is left alone. The
    /// yaw of 30 must survive both.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(-1f, true)]
    public void Levelling_UsesTheZeroTo360ReadBack(float pitch, bool levelled)
    {
        var (world, driver) = Driver();
        driver.Transform.Rotation = Rotation.FromAngles(pitch, 30, 0);
        Run(world, 1, 1.0 / 60.0);
        var euler = driver.Transform.Angles;
        Assert.Equal(levelled ? 0f : pitch, euler.X, 3);
        Assert.Equal(30f, euler.Y, 3);
    }

    /// <summary>
    /// The name must match the private field exactly: a renamed field still compiles, but the
    /// lookup returns null and the test throws.
    /// </summary>
    private static float Field(CarDriver driver, string name) =>
        (float)typeof(CarDriver).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(driver)!;

    private static void SetSpeed(CarDriver driver, float speed) =>
        typeof(CarDriver).GetField("speed", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(driver, speed);

    [Theory]
    [InlineData(0, -20, 0, 1, -1)] // 20 behind: brake
    [InlineData(0, -26, 0, 1, 1)] // 26 behind: drive on
    [InlineData(0, 20, 60, 1, -1)] // 20 ahead, fast: brake
    [InlineData(0, 20, 40, 1, 1)]
    [InlineData(0, 40, 60, 1, 1)]
    [InlineData(5, 0, 20, 0, -1)] // within 7, fast: brake, no turn
    [InlineData(5, 0, 10, 0, 0)]
    public void Follower_SetsTheDriversInputs(float x, float z, float speed, float expectedTurnSign, float expectedForward)
    {
        var world = new TestWorld();
        var waypoint = world.Scene.CreateObject("Waypoint");
        waypoint.Transform.Position = new Vector3(x, 0, z);
        var car = world.Scene.CreateObject("Car");
        var follower = car.Add<CarDriverAI>();
        follower.targetTransform.Add(waypoint.Transform);
        // Only CarDriverAI was added, so adding it must bring a CarDriver along.
        var driver = car.Get<CarDriver>()!;
        world.Frame();
        // The speed and pose are set after the starting frame, which may have changed them. The
        // follower's OnFrame is then called on its own, so the distances in the rows hold exactly.
        SetSpeed(driver, speed);
        car.Transform.Rotation = Quaternion.Identity;
        car.Transform.Position = Vector3.Zero;
        ((Behaviour)follower).OnFrame();
        Assert.Equal(expectedForward, Field(driver, "forwardAmount"));
        float turn = Field(driver, "turnAmount");
        if (expectedTurnSign == 0)
        {
            Assert.Equal(0f, turn);
        }
        else
        {
            // Waypoints straight ahead or behind still ask for a full turn; the check accepts
            // either side.
            Assert.Equal(1f, MathF.Abs(turn));
        }
    }

    [Fact]
    public void Follower_LogsTheAngle_AndPointerPressesCycleTheWaypoints()
    {
        var world = new TestWorld();
        var car = world.Scene.CreateObject("Car");
        var follower = car.Add<CarDriverAI>();
        for (int i = 0; i < 3; i++)
        {
            var w = world.Scene.CreateObject($"W{i}");
            w.Transform.Position = new Vector3(100, 0, 0);
            follower.targetTransform.Add(w.Transform);
        }
        world.Frame();
        // The waypoints lie along +X and the car faces +Z, hence 90 degrees.
        Assert.Equal("90", world.Log[^1]);
        var indexes = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            world.Frame(new InputFrame { Button0 = true });
            indexes.Add(follower.Index);
            // A frame with the button up separates the presses; the third press wraps the index
            // from 2 to 0.
            world.Frame();
        }
        Assert.Equal([1, 2, 0], indexes);
    }
}
