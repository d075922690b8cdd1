/*
 * Runs whole frames without a window and checks which one-shot sounds come out, in what order and
 * how loud. Sounds have two sources here: events raised on the runtime, and what the frame's draw
 * list shows. Frames plays the window's part by running the runtime, letting the cues act, walking
 * the scene into the draw list and letting the cues observe it. The recording sink collects the
 * result, and the tests compare its list of cues.
 */
using System.Numerics;
using ChainDerby.Desktop.Audio;
using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Rendering;
using ChainDerby.Desktop.Tests.Scenes;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Rendering;
using ChainDerby.Engine.Ui;
using ChainDerby.Game.cars;
using ChainDerby.Game.events;
using ChainDerby.Game.pickups;
using ChainDerby.Game.level;

namespace ChainDerby.Desktop.Tests.Audio;

public sealed class SoundCuesTests
{
    private readonly RecordingSink _sink = new();
    private readonly SoundCues _cues;
    private readonly SceneWalker _walker = new(new EnginePoses());
    private readonly DrawList _list = new();
    private Runtime _runtime = new();
    private InputFrame _input;

    /// <summary>
    /// These cues listen to the events of the runtime made above. A test that replaces _runtime
    /// needs cues of its own, passed to Frames.
    /// </summary>
    public SoundCuesTests() => _cues = new Overlays(_runtime).Add(new SoundCues(_sink, _runtime.Events));

    // The cars' own hits are the game's to say (below); these are a ball's knocks.
    [Theory]
    [InlineData("Ball", "Wall", 5f, "")]
    [InlineData("Ball", "Wall", 12f, "BallHit")]
    [InlineData("Ball", "Ball", 12f, "BallHit")]
    [InlineData("Car", "Wall", 30f, "")]
    [InlineData("Ball", "Untagged", 30f, "")]
    public void ABallKnockingAWallOrABall_PlaysFromTenUnitsPerSecond(string movingTag, string struckTag, float speed, string expected)
    {
        var moving = Body(movingTag, new Vector3(0f, 0f, -4f));
        moving.Velocity = new Vector3(0f, 0f, speed);
        var struck = _runtime.Scene.CreateObject("Struck");
        struck.Tag = struckTag;
        struck.Add<BoxCollider>().Size = new Vector3(10f, 10f, 1f);

        // Thirty frames are half a second: at speed 12 the ball can cover 6 units, more than the
        // 3.5 from its start to the box's near face at z = -0.5.
        Frames(30);

        Assert.Equal(expected, string.Join(' ', _sink.Played.Select(p => p.Cue)));
    }

    [Fact]
    public void HarderHits_AreLouder_UpToFullVolume()
    {
        // The volume climbs from QuietestHit at the lowest speed that sounds to 1 at LoudHitSpeed,
        // and is held at 1 beyond it, as 400 shows.
        Assert.Equal(SoundCues.QuietestHit, SoundCues.HitVolume(SoundCues.MinHitSpeed));
        Assert.True(SoundCues.HitVolume(25f) > SoundCues.HitVolume(15f));
        Assert.Equal(1f, SoundCues.HitVolume(SoundCues.LoudHitSpeed));
        Assert.Equal(1f, SoundCues.HitVolume(400f));
    }

    [Fact]
    public void TheGamesHits_PlayByWhatStruck_ACrashOnceForBothCars_AndAPileUpOnlyItsHardest()
    {
        var a = Car("A");
        var b = Car("B");
        var wall = _runtime.Scene.CreateObject("Wall");
        var events = _runtime.Events;

        // Both cars report the same crash, each naming the other, and one sound must come of the
        // pair. The frame run after it keeps the crash apart from the pile-up below.
        events.Raise(new CarHit(a, b.SceneObject, HitKind.Car, 30f, Vector3.Zero, 0.1f));
        events.Raise(new CarHit(b, a.SceneObject, HitKind.Car, 30f, Vector3.Zero, 0.1f));
        Frames(1);
        // Four hits fall in one frame, at 12, 20, 40 and 25. The expected sounds are those at 40,
        // 25 and 20, hardest first, and the one at 12 is dropped. The kind picks the sound, so the
        // hit at 40 is a ball's although the object passed is the wall.
        events.Raise(new CarHit(a, wall, HitKind.Wall, 12f, Vector3.Zero, 0f));
        events.Raise(new CarHit(b, wall, HitKind.Wall, 20f, Vector3.Zero, 0f));
        events.Raise(new CarHit(a, wall, HitKind.Ball, 40f, Vector3.Zero, 0.3f));
        events.Raise(new CarHit(b, wall, HitKind.Wall, 25f, Vector3.Zero, 0f));
        Frames(1);

        Assert.Equal([(SoundCue.CarHit, SoundCues.HitVolume(30f)), (SoundCue.BallHit, 1f), (SoundCue.WallHit, SoundCues.HitVolume(25f)),
            (SoundCue.WallHit, SoundCues.HitVolume(20f))], _sink.Played.Select(p => (p.Cue, p.Volume)));
    }

    [Fact]
    public void ClickOnAButtonThatLoadsTheNextLevel_PlaysTheClick()
    {
        _runtime = new Runtime(new RuntimeOptions
        {
            Scenes = new SceneCatalog().Add("one", NextButtonScene).Add("two", NextButtonScene),
        });
        // The constructor's cues hear the old runtime's events, so this runtime gets its own.
        var cues = new Overlays(_runtime).Add(new SoundCues(_sink, _runtime.Events));
        _runtime.LoadSceneNow("one");
        var first = _runtime.Scene;

        Frames(1, cues);
        // The press and the release take a frame each, since the button has to see the pointer go
        // down and then up.
        _input.Pointer = new Vector2(640f, 360f);
        _input.Button0 = true;
        Frames(1, cues);
        _input.Button0 = false;
        Frames(1, cues);

        // The scene has changed, so the button that was clicked is gone with the old one, and its
        // click must still be heard.
        Assert.NotSame(first, _runtime.Scene);
        Assert.Equal([SoundCue.Click], _sink.Played.Select(p => p.Cue));
    }

    [Fact]
    public void AWinALossAndPickups_PlayOnceEach_OnePickupSoundAFrame()
    {
        var manager = Hidden("Manager").Add<GameManager>();
        var taker = _runtime.Scene.CreateObject("Car");
        Frames(2);

        // The win gets frames of its own. The loss and both pickups then share one, where the two
        // kinds of pickup make a single sound, which comes before the loss although the loss was
        // raised first.
        _runtime.Events.Raise(new LevelWon(manager));
        Frames(3);
        _runtime.Events.Raise(new LevelLost(manager));
        _runtime.Events.Raise(new PickupTaken(PickupKind.ScaleUp, 1, Vector3.Zero, taker));
        _runtime.Events.Raise(new PickupTaken(PickupKind.BallGift, 4, Vector3.Zero, taker));
        Frames(3);

        Assert.Equal([SoundCue.Win, SoundCue.Pickup, SoundCue.Lose], _sink.Played.Select(p => p.Cue));
    }

    [Fact]
    public void AnExplosionGoingOff_PlaysOncePerActivation()
    {
        var blast = Hidden("Blast");
        blast.Add<ParticleEffect>().Kind = ParticleKind.Explosion;
        Frames(2);
        Assert.Empty(_sink.Played);

        // Three frames of being active give one sound. The frame spent inactive lets the cues see
        // the blast gone, so that the next activation counts as a new one.
        blast.Active = true;
        Frames(3);
        blast.Active = false;
        Frames(1);
        blast.Active = true;
        Frames(1);

        Assert.Equal([SoundCue.Explosion, SoundCue.Explosion], _sink.Played.Select(p => p.Cue));
    }

    /// <summary>
    /// Serves as both scenes of the click test: a button in the middle of the canvas that calls
    /// NextLevel on the manager by its method name.
    /// </summary>
    private static void NextButtonScene(Scene scene)
    {
        var manager = scene.CreateObject("Manager").Add<GameManager>();
        var canvas = new SceneBuilder(scene).ScreenCanvas("UI");
        var next = new SceneBuilder(scene).Anchored("Next", canvas.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(300f));
        next.Add<Button>().ClickActions.Add(ButtonAction.Call(manager, nameof(GameManager.NextLevel)));
    }

    /// <summary>
    /// Without gravity the body keeps its height and the speed it is given, so it meets what stands
    /// at the origin head-on.
    /// </summary>
    private RigidBody Body(string tag, Vector3 position)
    {
        var obj = _runtime.Scene.CreateObject(tag);
        obj.Tag = tag;
        obj.Transform.Position = position;
        var body = obj.Add<RigidBody>();
        body.AffectedByGravity = false;
        obj.Add<SphereCollider>();
        return body;
    }

    // Not live: the sounds only read who was hit.
    private AIcars Car(string name) => Hidden(name).Add<AIcars>();

    /// <summary>
    /// The object is made inactive before the caller adds components, so they are added to an
    /// object that is already switched off.
    /// </summary>
    private SceneObject Hidden(string name)
    {
        var obj = _runtime.Scene.CreateObject(name);
        obj.Active = false;
        return obj;
    }

    /// <summary>Frames as the window runs them: cues around the frame, then the walk that draws it.</summary>
    private void Frames(int count, SoundCues? cues = null)
    {
        cues ??= _cues;
        for (int i = 0; i < count; i++)
        {
            // The order matters: events raised during the frame are there for AfterFrame, and
            // Observe needs the list that Walk has just filled.
            _runtime.RunFrame(1.0 / 60.0, _input);
            cues.AfterFrame(_runtime, 1.0 / 60.0);
            _walker.Walk(_runtime.Scene, new StaticBatch(), collectStill: false, _list);
            cues.Observe(_list);
        }
    }
}
