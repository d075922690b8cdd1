/*
 * Checks how a trigger zone reacts when a car enters it: an opponent's car switches the zone's
 * collider off for a while and makes the camera look at the entry point in slow motion.
 * Level.Build sets up camera, manager and zone in one world, Car adds a car inside the zone, and
 * Enter calls the trigger hook by hand. The tests then step frames and read the collider, the
 * camera's colliding flag and the time scale, which is how the zone's effects become visible.
 */
using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Physics;
using ChainDerby.Game.ball;
using ChainDerby.Game.camera;
using ChainDerby.Game.level;
using ChainDerby.Game.Tests.camera;

namespace ChainDerby.Game.Tests.ball;

public class BallNewLayerTests
{
    private sealed class Level
    {
        public TestWorld World = null!;
        public CamCam Cam = null!;
        public GameManager Manager = null!;
        public BallNewLayer Zone = null!;
        public Collider ZoneCollider = null!;

        public static Level Build()
        {
            var level = new Level();
            level.World = new TestWorld(scene =>
            {
                level.Cam = CameraRig.Build(scene, timerMax: 1f);
                level.Manager = scene.CreateObject("GameManager").Add<GameManager>();
                var zone = scene.CreateObject("Zone");
                zone.Transform.Position = new Vector3(40, 0, 40);
                level.ZoneCollider = new BoxCollider { IsTrigger = true, Size = new Vector3(20, 6, 20) };
                zone.Add(level.ZoneCollider);
                level.Zone = zone.Add<BallNewLayer>();
            });
            // Start hooks must run first: the manager clears gameIsStarted in its own, so a value
            // set before this frame would be lost.
            level.World.Frame();
            level.Manager.gameIsStarted = true;
            return level;
        }

        public Collider Car(string name, string tag = "Car")
        {
            var car = World.Scene.CreateObject(name);
            car.Tag = tag;
            car.Transform.Position = new Vector3(40, 1, 38);
            var collider = new BoxCollider();
            car.Add(collider);
            return collider;
        }

        public void Enter(Collider car) => ((Behaviour)Zone).OnTriggerBegin(car);
    }

    /// <summary>
    /// Each row fails one condition: play not started, a player's name (Car0, Body10), or a tag
    /// other than Car.
    /// </summary>
    [Theory]
    [InlineData(false, "CarA", "Car")]
    [InlineData(true, "Car0", "Car")]
    [InlineData(true, "Body10", "Car")]
    [InlineData(true, "CarA", "Ball")]
    [InlineData(true, "CarA", "Untagged")]
    public void TheZone_IgnoresThePlayersCar_OtherTags_AndTheTimeBeforeStart(bool started, string name, string tag)
    {
        var level = Level.Build();
        level.Manager.gameIsStarted = started;

        level.Enter(level.Car(name, tag));
        level.World.Frame();

        Assert.True(level.ZoneCollider.Enabled);
        Assert.False(level.Cam.colliding);
        Assert.Equal(1f, level.World.Time.TimeScale);
    }

    [Fact]
    public void AnOpponentEntering_HidesTheCollider_AndLooksInSlowMotionAtWhereItEntered()
    {
        var level = Level.Build();
        var car = level.Car("CarA");
        var entry = car.Transform.Position;

        level.Enter(car);
        // The car leaves after entering, so a camera that followed it would fail the direction
        // check below.
        car.Transform.Position += new Vector3(-60, 0, 30);

        Assert.False(level.ZoneCollider.Enabled);
        Assert.True(level.Cam.colliding);
        Assert.Equal(0.2f, level.World.Time.TimeScale);
        // 200 frames at a fifth of normal speed are about 0.67 s of game time: past the collider's
        // 0.4 s, yet inside the camera's one-second look.
        level.World.Frames(200);
        var toEntry = Vectors.Normalized(entry - level.Cam.Transform.Position);
        Assert.True(Vector3.Dot(level.Cam.Transform.Forward, toEntry) > 0.99f);
        Assert.True(level.ZoneCollider.Enabled);
    }

    [Fact]
    public void OverlappingEntries_SwitchTheColliderBackOn_FourTenthsOfASecondAfterTheFirst()
    {
        var level = Level.Build();
        var world = level.World;

        level.Enter(level.Car("CarA"));
        // In slow motion a frame is a fifth of 1/60 s of game time.
        world.Frames(90);
        level.Enter(level.Car("CarB"));
        Assert.False(level.ZoneCollider.Enabled);
        world.Frames(29);
        Assert.False(level.ZoneCollider.Enabled);
        world.Frames(2);
        Assert.True(level.ZoneCollider.Enabled);
        // The second entry's own 0.4 s would end near frame 210; running to frame 221 shows that
        // it doesn't switch the collider off again.
        world.Frames(100);
        Assert.True(level.ZoneCollider.Enabled);
    }
}
