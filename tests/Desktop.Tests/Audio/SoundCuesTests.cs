using System.Numerics;
using ChainDerby.Desktop.Audio;
using ChainDerby.Desktop.Rendering;
using ChainDerby.Desktop.Tests.Scenes;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Rendering;
using ChainDerby.Engine.Ui;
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

    public SoundCuesTests() => _cues = new SoundCues(_sink);

    [Theory]
    [InlineData("Ball", "Wall", 5f, "")]
    [InlineData("Ball", "Wall", 12f, "BallHit")]
    [InlineData("Car", "Wall", 30f, "WallHit")]
    [InlineData("Car", "Car", 30f, "CarHit")]
    [InlineData("Ball", "Untagged", 30f, "")]
    public void Contact_PlaysItsHit_FromTenUnitsPerSecond(string movingTag, string struckTag, float speed, string expected)
    {
        var moving = Body(movingTag, new Vector3(0f, 0f, -4f));
        moving.Velocity = new Vector3(0f, 0f, speed);
        var struck = _runtime.Scene.CreateObject("Struck");
        struck.Tag = struckTag;
        struck.Add<BoxCollider>().Size = new Vector3(10f, 10f, 1f);

        Frames(30);

        Assert.Equal(expected, string.Join(' ', _sink.Played.Select(p => p.Cue)));
    }

    [Fact]
    public void HarderHits_AreLouder_UpToFullVolume()
    {
        Assert.Equal(SoundCues.QuietestHit, SoundCues.HitVolume(SoundCues.MinHitSpeed));
        Assert.True(SoundCues.HitVolume(25f) > SoundCues.HitVolume(15f));
        Assert.Equal(1f, SoundCues.HitVolume(SoundCues.LoudHitSpeed));
        Assert.Equal(1f, SoundCues.HitVolume(400f));
    }

    [Fact]
    public void ClickOnAButtonThatLoadsTheNextLevel_PlaysTheClick()
    {
        _runtime = new Runtime(new RuntimeOptions
        {
            Scenes = new SceneCatalog().Add("one", NextButtonScene).Add("two", NextButtonScene),
        });
        _runtime.LoadSceneNow("one");
        var first = _runtime.Scene;

        Frames(1);
        _input.Pointer = new Vector2(640f, 360f);
        _input.Button0 = true;
        Frames(1);
        _input.Button0 = false;
        Frames(1);

        Assert.NotSame(first, _runtime.Scene);
        Assert.Equal([SoundCue.Click], _sink.Played.Select(p => p.Cue));
    }

    [Fact]
    public void WinAndLosePanels_PlayOnceEach_WhenShown()
    {
        var manager = _runtime.Scene.CreateObject("Manager").Add<GameManager>();
        manager.winPanel = Hidden("Win");
        manager.losePanel = Hidden("Lose");
        Frames(2);

        manager.winPanel.Active = true;
        Frames(3);
        manager.losePanel.Active = true;
        Frames(3);

        Assert.Equal([SoundCue.Win, SoundCue.Lose], _sink.Played.Select(p => p.Cue));
    }

    [Fact]
    public void TakenPickup_AndExplosionGoingOff_PlayTheirSounds_ExplosionOncePerActivation()
    {
        var pickup = _runtime.Scene.CreateObject("3");
        pickup.Tag = "ScaleUp";
        pickup.Add<BoxCollider>().IsTrigger = true;
        var blast = Hidden("Blast");
        blast.Add<ParticleEffect>().Kind = ParticleKind.Explosion;
        Frames(2);
        Assert.Empty(_sink.Played);

        _runtime.Scene.Destroy(pickup);
        Frames(2);
        blast.Active = true;
        Frames(3);
        blast.Active = false;
        Frames(1);
        blast.Active = true;
        Frames(1);

        Assert.Equal([SoundCue.Pickup, SoundCue.Explosion, SoundCue.Explosion], _sink.Played.Select(p => p.Cue));
    }

    private static void NextButtonScene(Scene scene)
    {
        var manager = scene.CreateObject("Manager").Add<GameManager>();
        var canvas = new SceneBuilder(scene).ScreenCanvas("UI");
        var next = new SceneBuilder(scene).Anchored("Next", canvas.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(300f));
        next.Add<Button>().ClickActions.Add(ButtonAction.Call(manager, nameof(GameManager.NextLevel)));
    }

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

    private SceneObject Hidden(string name)
    {
        var obj = _runtime.Scene.CreateObject(name);
        obj.Active = false;
        return obj;
    }

    /// <summary>Frames as the window runs them: cues around the frame, then the walk that draws it.</summary>
    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            _cues.BeforeFrame(_runtime, _input);
            _runtime.RunFrame(1.0 / 60.0, _input);
            _cues.AfterFrame(_runtime);
            _walker.Walk(_runtime.Scene, new StaticBatch(), collectStill: false, _list);
            _cues.Observe(_list);
        }
    }
}
