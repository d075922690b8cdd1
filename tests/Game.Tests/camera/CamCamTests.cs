/*
 * Checks the follow camera's three routines, zoom, look and after-loss view, by starting them on a
 * separate Host and stepping a small level frame by frame. A routine runs up to its first wait
 * inside StartRoutine, so several checks come before any frame. The look slows the world's shared
 * time and later hands over to a turn back that runs on the camera itself, which is why routine
 * counts and owners matter here. Expected durations are in real frames: scaled seconds divided by
 * 0.2, times 60.
 */
using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Platform;
using ChainDerby.Engine.Routines;
using ChainDerby.Game.camera;
using ChainDerby.Game.level;
using ChainDerby.Game.Tests.Fixtures;

namespace ChainDerby.Game.Tests.camera;

public class CamCamTests
{
    /// <summary>
    /// The offset between neighbouring zoom entries: ten of them make (0, 5, -10), which is where
    /// the last of the eleven entries lies from the first.
    /// </summary>
    private static readonly Vector3 Step = new(0f, 0.5f, -1f);

    /// <summary>
    /// Returns after one frame, so tests that change the camera's index or entries do so on a level
    /// already running. The Host stands for the ball that starts the camera's routines and is not
    /// the camera's parent.
    /// </summary>
    private static (TestWorld World, CamCam Cam, Host Host) Level(float timerMax = 1f, params Vector3[] scenePositions)
    {
        CamCam cam = null!;
        Host host = null!;
        var world = new TestWorld(scene =>
        {
            cam = CameraRig.Build(scene, timerMax, scenePositions);
            host = scene.CreateObject("Ball0").Add<Host>();
        });
        world.Frame();
        return (world, cam, host);
    }

    /// <summary>
    /// Compares by distance, since a zoom ends once it is close to its entry and need not land on
    /// it exactly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Creation_RestoresNormalTime_EvenAfterASceneLeftInSlowMotion()
    {
        CamCam cam = null!;
        var world = new TestWorld(scene => cam = CameraRig.Build(scene));
        // Time belongs to the runtime and outlives a scene, so slow values set here are still in
        // force when the level is loaded again.
        world.Time.TimeScale = 0.2f;
        world.Time.FixedStep = 0.004f;
        world.Runtime.LoadSceneNow(0);
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.Equal(0.02f, world.Time.FixedStep);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Creation_AppendsElevenZoomPositionsBehindTheScenesOwn_WithoutMovingTheCamera(int sceneEntries)
    {
        var scenePositions = Enumerable.Range(0, sceneEntries).Select(i => new Vector3(i, 100, 0)).ToArray();
        var (_, cam, _) = Level(scenePositions: scenePositions);

        // With 2 scene entries the list holds 13: the scene's at 0 and 1, FirstPos at 2 and the
        // farthest at 12. The starting index is 3 in both rows.
        Assert.Equal(sceneEntries + 11, cam.cameraPositions.Count);
        Assert.Equal(scenePositions, cam.cameraPositions.Take(sceneEntries));
        Assert.Equal(CameraRig.FirstPos, cam.cameraPositions[sceneEntries]);
        AssertNear(CameraRig.FirstPos + new Vector3(0, 5, -10), cam.cameraPositions[^1], 1e-5f);
        Assert.Equal(3, cam.cameraPosIndex);
        Assert.Equal(CameraRig.FirstPos, cam.Transform.LocalPosition);
    }

    /// <summary>
    /// Row (8, 5) would reach 13 and is held at 10, the last entry. Downward there is no such hold:
    /// 1 - 3 gives -2, though a step down from 0 leaves 0. Row (3, 0) still moves, because the
    /// camera starts at entry 0's place while the index is already 3.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 4, true)]
    [InlineData(3, 0, 3, true)]
    [InlineData(8, 5, 10, true)]
    [InlineData(0, -1, 0, false)]
    [InlineData(1, -3, -2, false)]
    public void ChangeCameraPos_StepsTheIndexUpToTheLastEntry_AndMovesOnlyToAnEntryThatExists(int from, int n, int index, bool moves)
    {
        var (world, cam, host) = Level();
        cam.cameraPosIndex = from;

        world.RunUntilFinished(host.StartRoutine(cam.ChangeCameraPos(n)));

        Assert.Equal(index, cam.cameraPosIndex);
        if (moves)
        {
            // This level has no entries of its own, so entry i lies at FirstPos + i * Step; index
            // 4 means (0, 2, -4) from the start.
            AssertNear(CameraRig.FirstPos + index * Step, cam.Transform.LocalPosition, 0.05f);
        }
        else
        {
            Assert.Equal(CameraRig.FirstPos, cam.Transform.LocalPosition);
        }
    }

    [Fact]
    public void ChangeCameraPos_CountsOnFromAnIndexBelowZero()
    {
        var (world, cam, host) = Level();
        cam.cameraPosIndex = 1;
        world.RunUntilFinished(host.StartRoutine(cam.ChangeCameraPos(-3)));

        // From -2 a step of 3 gives 1; had the index been raised to 0 first, it would end at 3.
        world.RunUntilFinished(host.StartRoutine(cam.ChangeCameraPos(3)));

        Assert.Equal(1, cam.cameraPosIndex);
        AssertNear(CameraRig.FirstPos + Step, cam.Transform.LocalPosition, 0.05f);
    }

    [Fact]
    public void ChangeCameraPos_EndsAtOnce_WhenTheTargetIsWithinReach()
    {
        var (_, cam, host) = Level();
        // The index starts at 3, so a step of 0 aims at this entry, about 0.042 away. The camera
        // is left where it is, not snapped onto the target.
        cam.cameraPositions[3] = CameraRig.FirstPos + new Vector3(0.03f, 0, 0.03f);

        var routine = host.StartRoutine(cam.ChangeCameraPos(0));

        Assert.True(routine.IsFinished);
        Assert.Equal(CameraRig.FirstPos, cam.Transform.LocalPosition);
    }

    [Fact]
    public void ChangeCameraPos_ALaterStepRedirectsAMoveUnderWay()
    {
        var (world, cam, host) = Level();
        var first = host.StartRoutine(cam.ChangeCameraPos(1));
        world.Frames(3);
        host.StartRoutine(cam.ChangeCameraPos(2));

        // The first move aimed at entry 4, and the second step raises the index to 6. Waiting on
        // the first routine shows that it follows the current index instead of the entry it began
        // with.
        world.RunUntilFinished(first);

        AssertNear(cam.cameraPositions[6], cam.Transform.LocalPosition, 0.05f);
    }

    [Fact]
    public void LookAtBall_TurnsTowardThePointInSlowMotion_ThenRestoresTimeAndTheRestingAngle()
    {
        var (world, cam, host) = Level(timerMax: 1f);
        var point = cam.Transform.Position + new Vector3(20, -5, 0);

        var look = host.StartRoutine(cam.LookAtBall(point));
        Assert.Equal(0.2f, world.Time.TimeScale);
        Assert.Equal(0.2f * 0.02f, world.Time.FixedStep);
        // 120 frames are 2 real seconds but only 0.4 s of scaled time, so the look is still on
        // when the direction is read.
        world.Frames(120);
        var towardPoint = Vectors.Normalized(point - cam.Transform.Position);
        Assert.True(Vector3.Dot(cam.Transform.Forward, towardPoint) > 0.9f);

        // One second of scaled time is five real seconds at a fifth of the speed.
        int frames = world.RunUntilFinished(look);
        // RunUntilFinished counts only its own frames, so the 120 already run are added; 1 / 0.2 =
        // 5 s gives about 300.
        Assert.InRange(frames + 120, 295, 310);
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.Equal(0.02f, world.Time.FixedStep);
        Assert.False(cam.colliding);

        world.Frames(300);
        Assert.True(Rotation.NearlyEqual(cam.Transform.LocalRotation, CameraRig.Resting));
        // No routine left means that the turn back has ended too, not just the look.
        Assert.Equal(0, world.Scene.Routines.Count);
    }

    [Fact]
    public void LookAtBall_WithNoLookTime_StepsOnceAFrameLater_AndIsNormalAFrameAfterThat()
    {
        var (world, cam, host) = Level(timerMax: 0f);
        var before = cam.Transform.Rotation;

        host.StartRoutine(cam.LookAtBall(cam.Transform.Position + new Vector3(30, 0, 0)));
        Assert.Equal(0.2f, world.Time.TimeScale);
        Assert.Equal(before, cam.Transform.Rotation);

        world.Frame();
        Assert.NotEqual(before, cam.Transform.Rotation);
        Assert.Equal(0.2f, world.Time.TimeScale);

        world.Frame();
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.Equal(0.02f, world.Time.FixedStep);
        // For unit rotations on the same side, a larger dot product means a smaller angle between
        // them, so the check after the next frame shows the camera nearing its resting angle.
        var turned = cam.Transform.LocalRotation;
        world.Frame();
        // The turn back runs on the camera itself.
        Assert.True(Quaternion.Dot(cam.Transform.LocalRotation, CameraRig.Resting) > Quaternion.Dot(turned, CameraRig.Resting));
        Assert.Equal(1, world.Scene.Routines.Count);
    }

    [Fact]
    public void LookAtBall_AimsAtThePointItWasGiven_NotWhereTheTargetMovesLater()
    {
        var (world, cam, host) = Level(timerMax: 1f);
        var target = world.Scene.CreateObject("Enemy");
        target.Transform.Position = cam.Transform.Position + new Vector3(0, -5, 20);

        host.StartRoutine(cam.LookAtBall(target.Transform.Position));
        var aimedAt = target.Transform.Position;
        target.Transform.Position += new Vector3(50, 0, 0);
        // 200 frames are about 0.67 s of scaled time, inside the 1 s look, so the turn back has
        // not begun.
        world.Frames(200);

        var toAimed = Vectors.Normalized(aimedAt - cam.Transform.Position);
        Assert.True(Vector3.Dot(cam.Transform.Forward, toAimed) > 0.99f);
    }

    [Fact]
    public void CameraAfterLose_StopsOnlyTheCamerasOwnRoutines_AndFacesTheCarFromWhereItStood()
    {
        var (world, cam, ball) = Level(timerMax: 0f);
        var car = cam.Transform.Parent!;
        var carHost = car.SceneObject.Add<Host>();
        // Starts the camera well away from its resting angle, which leaves the turn back work to
        // do when the loss comes.
        cam.Transform.LocalRotation = Rotation.FromAngles(30, 60, 0);
        ball.StartRoutine(cam.LookAtBall(Vector3.Zero));
        world.Frames(2);
        var zoom = ball.StartRoutine(cam.ChangeCameraPos(3));
        // The look has handed over to the camera's own turn back.
        Assert.Equal(2, world.Scene.Routines.Count);
        var worldPosition = cam.Transform.Position;

        // Started on the car, so three hosts are in play: the camera's turn back must stop, while
        // the ball's zoom and this routine go on, which keeps the count at 2.
        var lose = carHost.StartRoutine(cam.CameraAfterLose());

        Assert.Null(cam.Transform.Parent);
        AssertNear(worldPosition, cam.Transform.Position, 1e-4f);
        world.Frame();
        Assert.False(zoom.IsFinished);
        Assert.Equal(2, world.Scene.Routines.Count);

        // The zoom still moves the detached camera, so its standing place can be taken only after
        // the zoom ends.
        world.RunUntilFinished(zoom);
        var standing = cam.Transform.Position;
        car.Position += new Vector3(15, 0, 10);
        // Moving and shrinking the car would drag a child along with it; the camera keeps its
        // place because it no longer has a parent.
        car.LocalScale = new Vector3(0.1f);
        world.Frames(240);
        AssertNear(standing, cam.Transform.Position, 1e-4f);
        var toCar = Vectors.Normalized(car.Position - cam.Transform.Position);
        Assert.True(Vector3.Dot(cam.Transform.Forward, toCar) > 0.999f);
        Assert.False(lose.IsFinished);
    }

    /// <summary>The player's settings: whole looks, short ones (asked for, or with less motion), or none.</summary>
    [Theory]
    [InlineData(null, null, 1f)]
    [InlineData(SettingsKeys.LooksOn, 0, 1f)]
    [InlineData(SettingsKeys.LooksOn, 1, CamCam.ShortLookShare)]
    [InlineData(SettingsKeys.LooksShort, 0, CamCam.ShortLookShare)]
    [InlineData(SettingsKeys.LooksOff, 1, 0f)]
    public void LookShare_FollowsTheLooksSetting_AndReduceMotionShortensWholeLooks(int? looks, int? reduceMotion, float share)
    {
        var settings = SettingsStore.InMemory();
        // A null leaves the key unwritten, so the first row reads the defaults of an empty store.
        // The last row shows that reduced motion does not turn looks back on.
        if (looks is { } l)
        {
            settings.Write(SettingsKeys.SlowMotionLooks, l);
        }
        if (reduceMotion is { } r)
        {
            settings.Write(SettingsKeys.ReduceMotion, r);
        }
        Assert.Equal(share, CamCam.LookShareOf(settings));
    }

    /// <summary>A 0.2 s look at a fifth of the speed: about 60 frames, its share of them, or none at all.</summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(CamCam.ShortLookShare)]
    [InlineData(0f)]
    public void ALook_LastsItsShareOfTimerMax_AndNoneMeansNoSlowMotion(float share)
    {
        var (world, cam, host) = Level(timerMax: 0.2f);
        cam.lookShare = share;
        host.StartRoutine(cam.LookAtBall(new Vector3(50f, 0f, 50f)));
        int slow = 0;
        // With a share of 0 time is never slowed, so the loop ends before its first frame and the
        // count is 0. The cap of 500 keeps a look that never ends from hanging the test.
        while (world.Time.TimeScale < 1f && slow < 500)
        {
            world.Frame();
            slow++;
        }
        // 0.2 s at a fifth of the speed is 1 real second, or 60 frames, times the share; a look
        // may end up to 3 frames early but not late.
        Assert.InRange(slow, 60 * share - 3, 60 * share);
    }
}
