using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Rendering;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Rendering;
using ChainDerby.Engine.Ui;
using ChainDerby.Game;
using ChainDerby.Game.events;

namespace ChainDerby.Desktop.Audio;

/// <summary>
/// Sends the cues for what the game says happened and what the player did: hits on cars (louder
/// the harder), a ball knocking a wall or another ball, an explosion effect going off, a pickup
/// taken, a button clicked, a level won or lost. It only reads the scene.
/// </summary>
internal sealed class SoundCues : IOverlay
{
    public const float MinHitSpeed = 10f;

    /// <summary>Speed at which a hit plays at full volume.</summary>
    public const float LoudHitSpeed = 40f;

    public const float QuietestHit = 0.25f;

    /// <summary>A pile-up in one frame plays only its hardest hits.</summary>
    public const int MaxHitsPerFrame = 3;

    private readonly ISoundSink _sink;
    private readonly Action<ContactBegin> _onContact;
    private readonly List<Hit> _hits = [];
    private readonly Dictionary<ParticleEffect, double> _effects = new(ReferenceEqualityComparer.Instance);
    private PhysicsWorld? _physics;
    private int _clicks;
    private bool _pickupTaken;
    private bool _won;
    private bool _lost;

    public SoundCues(ISoundSink sink, EventChannel events)
    {
        _sink = sink;
        _onContact = OnContact;
        events.Listen<CarHit>(OnCarHit);
        events.Listen<PickupTaken>(_ => _pickupTaken = true);
        events.Listen<LevelWon>(_ => _won = true);
        events.Listen<LevelLost>(_ => _lost = true);
        events.Listen<ButtonClicked>(_ => _clicks++);
    }

    /// <summary>A ball's knocks are heard from this scene's physics on; the last scene's explosions are forgotten.</summary>
    public void SceneLive(LiveScene scene)
    {
        if (_physics is not null)
        {
            _physics.ContactBegan -= _onContact;
        }
        _physics = scene.Scene.Physics;
        _physics.ContactBegan += _onContact;
        _effects.Clear();
    }

    /// <summary>After the frame: what it did, even when it ended by loading another scene.</summary>
    public void AfterFrame(Runtime runtime, double elapsed)
    {
        for (; _clicks > 0; _clicks--)
        {
            _sink.Play(SoundCue.Click, 0.7f);
        }
        PlayHits();
        Play(ref _pickupTaken, SoundCue.Pickup, 0.8f);
        Play(ref _won, SoundCue.Win, 0.9f);
        Play(ref _lost, SoundCue.Lose, 0.9f);
    }

    public void Draw(in OverlayCanvas canvas) => Observe(canvas.Drawn);

    /// <summary>After the scene's 3D pass: explosions that have just gone off.</summary>
    public void Observe(DrawList drawn)
    {
        foreach (var (effect, _) in drawn.Particles)
        {
            if (effect.Kind != ParticleKind.Explosion)
            {
                continue;
            }
            bool known = _effects.TryGetValue(effect, out double seen);
            if (!known || !seen.Equals(effect.ActivatedAt))
            {
                _effects[effect] = effect.ActivatedAt;
                _sink.Play(SoundCue.Explosion, 1f);
            }
        }
    }

    /// <summary>Volume of a hit at a speed of at least MinHitSpeed.</summary>
    public static float HitVolume(float speed) =>
        Math.Clamp(QuietestHit + (1f - QuietestHit) * (speed - MinHitSpeed) / (LoudHitSpeed - MinHitSpeed), QuietestHit, 1f);

    public static SoundCue CueOf(HitKind kind) => kind switch
    {
        HitKind.Ball => SoundCue.BallHit,
        HitKind.Car => SoundCue.CarHit,
        _ => SoundCue.WallHit,
    };

    private void OnCarHit(CarHit hit)
    {
        // Two cars that crash are each hit: one sound for the pair.
        foreach (var heard in _hits)
        {
            if (heard.Struck == hit.By && heard.By == hit.Car.SceneObject)
            {
                return;
            }
        }
        _hits.Add(new Hit(CueOf(hit.Kind), hit.Speed, hit.Car.SceneObject, hit.By));
    }

    // Cars' hits are the game's to say; a ball knocking a wall or another ball is only heard.
    private void OnContact(ContactBegin contact)
    {
        float speed = contact.RelativeVelocity.Length();
        string a = contact.A.SceneObject.Tag, b = contact.B.SceneObject.Tag;
        bool ballKnock = a == GameTags.Ball && b is GameTags.Ball or GameTags.Wall || b == GameTags.Ball && a == GameTags.Wall;
        if (speed >= MinHitSpeed && ballKnock)
        {
            _hits.Add(new Hit(SoundCue.BallHit, speed, contact.A.SceneObject, contact.B.SceneObject));
        }
    }

    private void PlayHits()
    {
        if (_hits.Count > MaxHitsPerFrame)
        {
            _hits.Sort((a, b) => b.Speed.CompareTo(a.Speed));
        }
        for (int i = 0; i < _hits.Count && i < MaxHitsPerFrame; i++)
        {
            _sink.Play(_hits[i].Cue, HitVolume(_hits[i].Speed));
        }
        _hits.Clear();
    }

    private void Play(ref bool due, SoundCue cue, float volume)
    {
        if (due)
        {
            _sink.Play(cue, volume);
            due = false;
        }
    }

    private readonly record struct Hit(SoundCue Cue, float Speed, SceneObject Struck, SceneObject By);
}
