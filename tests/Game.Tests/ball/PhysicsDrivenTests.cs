/*
 * Builds small levels from real colliders and rigid bodies, lets them move for a counted number of
 * frames, and reads the result from the ball, the camera and the zone. The builder lambdas hand
 * the objects under test out through captured locals, which are usable only once the level has
 * been built. Frame counts are worked out from speeds and distances at 60 frames a second, so
 * changing a position, size or velocity means working out the counts again. In the zone tests play
 * is switched on after the first frame, and the frames that matter come after that.
 */
using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Rendering;
using ChainDerby.Engine.Ui;
using ChainDerby.Game.ball;
using ChainDerby.Game.camera;
using ChainDerby.Game.level;
using ChainDerby.Game.Tests.camera;

namespace ChainDerby.Game.Tests.ball;

/// <summary>The ball and the trigger zone with contacts coming from the physics world rather than by hand.</summary>
public class PhysicsDrivenTests
{
    /// <summary>
    /// Gives the object a straight run at constant velocity: without gravity it keeps its height,
    /// so its place after t seconds is its start plus velocity * t until something touches it.
    /// </summary>
    private static RigidBody Moving(SceneObject obj, Vector3 velocity)
    {
        var body = obj.Add<RigidBody>();
        body.AffectedByGravity = false;
        body.Velocity = velocity;
        return body;
    }

    [Fact]
    public void ABallRollingIntoAGiftOfItsSize_TakesIt_AndTheNextGiftComesForTheNewSize()
    {
        BallController ball = null!;
        var world = new TestWorld(scene =>
        {
            CameraRig.Build(scene);
            PickupTemplates.Spawner(scene, 40f, 40f, new Material());
            var placed = scene.Spawn(PickupTemplates.BallGift(new Material()), new Vector3(0, 3, 0), Quaternion.Identity);
            // Child 0 carries the gift's size; its scale of 5 equals the ball's, which makes this
            // a gift the ball can take.
            placed.Transform.Child(0).LocalScale = new Vector3(5);
            var obj = scene.CreateObject("BallA");
            obj.Tag = "Ball";
            obj.Transform.Position = new Vector3(-12, 3, 0);
            obj.Transform.LocalScale = new Vector3(5);
            obj.Add<SphereCollider>();
            obj.Add(new Surface { Materials = [new Material()] });
            var label = scene.CreateObject("Number", obj.Transform).Add<TextLabel>();
            label.Text = "2";
            ball = new BallController { changeColorTime = 5f, carBallcolors = [.. PickupTemplates.Colours], carBallNumberText = label };
            obj.Add(ball);
            Moving(obj, new Vector3(10, 0, 0));
        });

        // 1.5 s at 10 units a second is 15 units, enough to carry the ball from x = -12 past the
        // gift at x = 0.
        world.Frames(90);

        Assert.Equal("4", ball.carBallNumberText!.Text);
        Assert.Equal(2, ball.carBallSize);
        Assert.Empty(PickupTemplates.InScene(world.Scene, "BallGift"));
        // The next gift is not there at once, as the empty check above shows; it has one more
        // second to appear.
        world.Frames(60);
        var next = Assert.Single(PickupTemplates.InScene(world.Scene, "BallGift"));
        // Child 0 is named for the ball's new size, 2, while the label's number has doubled from 2
        // to 4.
        Assert.Equal("2", next.Transform.Child(0).SceneObject.Name);
        Assert.Equal(new Vector3(40, 8, 40), next.Transform.Position);
    }

    [Theory]
    [InlineData("CarA", true)]
    [InlineData("Car0", false)]
    public void ACarDrivingThroughAZone_TurnsTheCamera_OnlyForAnOpponent(string name, bool looks)
    {
        CamCam cam = null!;
        BoxCollider zone = null!;
        var world = new TestWorld(scene =>
        {
            // At a fifth of the speed a 0.5 s look lasts about 2.5 real seconds, or 150 frames, so
            // it is still running when the test reads the time scale.
            cam = CameraRig.Build(scene, timerMax: 0.5f);
            scene.CreateObject("GameManager").Add<GameManager>();
            var zoneObject = scene.CreateObject("Zone");
            zoneObject.Transform.Position = new Vector3(0, 1, 30);
            zone = new BoxCollider { IsTrigger = true, Size = new Vector3(10, 4, 2) };
            zoneObject.Add(zone);
            zoneObject.Add<BallNewLayer>();
            var car = scene.CreateObject("Rig").Transform;
            var body = scene.CreateObject(name, car);
            body.Tag = "Car";
            body.Transform.Position = new Vector3(0, 1, 20);
            body.Add(new BoxCollider { Size = new Vector3(4, 2, 8) });
            Moving(body, new Vector3(0, 0, 20));
        });
        // The level manager clears the flag in its start hook; play starts after that.
        world.Frame();
        world.Scene.First<GameManager>()!.gameIsStarted = true;

        // The car's front starts at z = 24 and the zone's near face is at z = 29: 5 units at 20 a
        // second take 15 frames, so 20 reach it with a few to spare.
        world.Frames(20);

        Assert.Equal(looks, cam.colliding);
        Assert.Equal(looks ? 0.2f : 1f, world.Time.TimeScale);
        Assert.Equal(!looks, zone.Enabled);
    }

    /// <summary>
    /// The look's zone riding ahead of a swinging ball: an opponent in the ball's path sets the look
    /// off, the player's own car does not, a slow ball none, and the hide switches off the zone,
    /// never the ball's own collider.
    /// </summary>
    [Theory]
    [InlineData("CarA", 40f, true)]
    [InlineData("Car0", 40f, false)]
    [InlineData("CarA", 10f, false)]
    public void AnOpponentInTheBallsPath_SetsOffTheLook_FromTheZoneThatRidesWithTheBall(string name, float ballSpeed, bool looks)
    {
        CamCam cam = null!;
        SphereCollider ballCollider = null!, zone = null!;
        var world = new TestWorld(scene =>
        {
            cam = CameraRig.Build(scene, timerMax: 0.5f);
            scene.CreateObject("GameManager").Add<GameManager>();
            var ball = scene.CreateObject("Ball0");
            ball.Tag = "Ball";
            ball.Transform.Position = new Vector3(0, 4, 0);
            ball.Transform.LocalScale = new Vector3(8);
            ballCollider = ball.Add<SphereCollider>();
            Moving(ball, new Vector3(0, 0, ballSpeed));
            var zoneObject = scene.CreateObject("BallZone0");
            zone = new SphereCollider { IsTrigger = true };
            zoneObject.Add(zone);
            // At 40 units a second a lead of 0.05 s is 2 units of travel. The strike speed of 30
            // lies between the fast rows' 40 and the slow row's 10.
            zoneObject.Add(new BallZone { ball = ball.Transform, sizeOverBall = 1.05f, leadSeconds = 0.05f, strikeSpeed = 30f });
            zoneObject.Add<BallNewLayer>();
            var body = scene.CreateObject(name);
            body.Tag = "Car";
            body.Transform.Position = new Vector3(0, 1, 12);
            body.Add(new BoxCollider { Size = new Vector3(8, 2, 4) });
            // The level has no ground, so gravity would drop the car out of the ball's path.
            body.Add<RigidBody>().AffectedByGravity = false;
        });
        world.Frame();
        world.Scene.First<GameManager>()!.gameIsStarted = true;

        // With the frame before it this makes 9 frames: a ball at 40 units a second gets to z = 6,
        // while the car's near face is at z = 10.
        world.Frames(8);

        Assert.Equal(looks, cam.colliding);
        Assert.Equal(!looks, zone.Enabled);
        Assert.True(ballCollider.Enabled);
    }
}
