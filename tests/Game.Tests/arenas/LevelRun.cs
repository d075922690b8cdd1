using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Rendering;
using ChainDerby.Game.autopilot;
using ChainDerby.Game.camera;
using ChainDerby.Game.cars;
using ChainDerby.Game.events;
using ChainDerby.Game.level;
using ChainDerby.Game.Tests.Fixtures;

namespace ChainDerby.Game.Tests.arenas;

/// <summary>What one seeded headless run of a level showed.</summary>
/// <param name="Won">The level was won (by the last attempt).</param>
/// <param name="Attempts">Attempts started, retries included.</param>
/// <param name="WinSeconds">Seconds of play of the winning attempt; null without a win.</param>
/// <param name="EndSeconds">Seconds of play of the last attempt when the run ended.</param>
/// <param name="PlayingFrames">Frames with play running, all attempts.</param>
/// <param name="SlowFrames">Of those, the frames in slow motion.</param>
/// <param name="SlowFramesInView">Of those, the frames with the car looked at inside the camera's view.</param>
/// <param name="SlowFramesPlayerInView">Of those, the frames with the player's car inside the camera's view.</param>
/// <param name="Looks">Looks begun (a look begun while another runs counts again).</param>
/// <param name="LooksWithHit">Of those, the looks with a hit of the player's ball on the car looked at in the frame they begin or within a second of real time after.</param>
internal sealed record LevelRunResult(bool Won, int Attempts, double? WinSeconds, double EndSeconds, int PlayingFrames, int SlowFrames,
    int SlowFramesInView, int SlowFramesPlayerInView, int Looks, int LooksWithHit);

/// <summary>
/// Plays a shipped level headless with one seed, under the autopilot or a held drag, and keeps the
/// figures the arena tuning is judged by: how much of the play runs in slow motion, whether the
/// car a look turns to is in the picture meanwhile, and how the level ends.
/// </summary>
internal sealed class LevelRun
{
    private readonly TestWorld _world;
    private readonly Func<Scene, InputFrame> _driver;
    private readonly int _level;
    private const int HitWithinFrames = 60;

    private AIcars? _lookedAt;
    private Vector3 _lookPoint;
    private readonly List<(AIcars Car, int Frame)> _openLooks = [];
    private readonly List<AIcars> _struckThisFrame = [];
    private int _looks;
    private int _looksWithHit;

    private LevelRun(int level, int seed, Func<Scene, InputFrame> driver)
    {
        _level = level;
        _world = new TestWorld(ShippedScenes.Source(), seed);
        _driver = driver;
        _world.Runtime.LoadSceneNow(level);
        _world.Runtime.Events.Listen<CarHit>(OnHit);
    }

    private void OnHit(CarHit hit)
    {
        if (hit.Kind != HitKind.Ball || !PlayerObjects.IsPlayers(hit.By.Name))
        {
            return;
        }
        _looksWithHit += _openLooks.RemoveAll(look => ReferenceEquals(look.Car, hit.Car));
        if (hit.Car is AIcars car)
        {
            _struckThisFrame.Add(car);
        }
    }

    /// <summary>The autopilot plays, retrying after a loss, until it wins or the frames run out.</summary>
    public static LevelRunResult Autopilot(int level, int seed, int maxFrames)
    {
        var autopilot = new Autopilot(seed);
        return new LevelRun(level, seed, autopilot.NextInput).Play(maxFrames, retry: true);
    }

    /// <summary>One held drag of the given pixels, for at most the given seconds of play.</summary>
    public static LevelRunResult Held(int level, int seed, float pixels, double maxSeconds)
    {
        var drag = new HeldDrag(pixels);
        return new LevelRun(level, seed, _ => drag.NextInput()).Play((int)(maxSeconds * 60.0) + 60, retry: false);
    }

    private LevelRunResult Play(int maxFrames, bool retry)
    {
        int attempts = 0, playing = 0, slow = 0, inView = 0, playerInView = 0, attemptFrames = 0;
        bool wasPlaying = false;
        float lastTimer = float.MaxValue;
        LevelRunResult Result(bool won) =>
            new(won, attempts, won ? attemptFrames / 60.0 : null, attemptFrames / 60.0, playing, slow, inView, playerInView, _looks, _looksWithHit);
        for (int frame = 0; frame < maxFrames; frame++)
        {
            var scene = _world.Scene;
            _openLooks.RemoveAll(look => frame - look.Frame > HitWithinFrames);
            _struckThisFrame.Clear();
            _world.Frame(_driver(scene));
            if (_world.Log.Contains("win"))
            {
                return Result(true);
            }
            if (_world.Scene.MainCamera?.Get<CamCam>() is { } cam)
            {
                // A look begins when the shared timer starts again from 0.
                if (cam.colliding && cam.timer < lastTimer && LookedAt(_world.Scene) is { } target)
                {
                    _looks++;
                    // The zone met the car in the very step the ball struck it: the look is on the strike.
                    if (_struckThisFrame.Contains(target))
                    {
                        _looksWithHit++;
                    }
                    else
                    {
                        _openLooks.Add((target, frame));
                    }
                }
                lastTimer = cam.colliding ? cam.timer : float.MaxValue;
            }
            var manager = _world.Scene.First<GameManager>();
            bool isPlaying = manager is { gameIsStarted: true };
            if (isPlaying && !wasPlaying)
            {
                attempts++;
                attemptFrames = 0;
            }
            if (!isPlaying && wasPlaying && !retry)
            {
                break;
            }
            wasPlaying = isPlaying;
            if (!isPlaying)
            {
                continue;
            }
            attemptFrames++;
            playing++;
            if (_world.Time.TimeScale < 1f)
            {
                slow++;
                inView += LookedAtIsInView(_world.Scene) ? 1 : 0;
                playerInView += PlayerIsInView(_world.Scene) ? 1 : 0;
            }
            else
            {
                _lookedAt = null;
            }
            if (_world.Scene.ListIndex != _level)
            {
                break;
            }
        }
        return Result(false);
    }

    /// <summary>The opponent nearest the point the look aims at, taken when the look begins or moves on to a new point.</summary>
    private AIcars? LookedAt(Scene scene)
    {
        if (scene.MainCamera is not { } camera || camera.Get<CamCam>() is not { } cam)
        {
            return null;
        }
        var point = camera.Transform.Position + cam.relPos;
        if (_lookedAt is null || Vector3.Distance(point, _lookPoint) > 1f)
        {
            _lookPoint = point;
            _lookedAt = scene.All<AIcars>().MinBy(c => Vector3.Distance(c.Transform.Position, point));
        }
        return _lookedAt;
    }

    private bool LookedAtIsInView(Scene scene) =>
        LookedAt(scene) is { } car && ViewFrustum.Contains(scene.MainCamera!, scene.Runtime.ScreenSize, car.Transform.Position);

    private static bool PlayerIsInView(Scene scene) =>
        scene.First<CarPlayer>() is { } car && scene.MainCamera is { } camera && ViewFrustum.Contains(camera, scene.Runtime.ScreenSize, car.Transform.Position);
}
