using ChainDerby.Desktop.Rendering;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Rendering;
using ChainDerby.Engine.Ui;
using ChainDerby.Game;
using ChainDerby.Game.level;

namespace ChainDerby.Desktop.Audio;

/// <summary>
/// Watches the scene for what has a sound and sends the cues: hard contacts between balls, cars
/// and walls (louder the harder), an explosion effect going off, a pickup taken, a button
/// clicked, the win and lose panels shown. It only reads the scene.
/// </summary>
internal sealed class SoundCues
{
    public const float MinHitSpeed = 10f;

    /// <summary>Speed at which a hit plays at full volume.</summary>
    public const float LoudHitSpeed = 40f;

    public const float QuietestHit = 0.25f;

    /// <summary>A pile-up in one frame plays only its hardest hits.</summary>
    public const int MaxHitsPerFrame = 3;

    private readonly ISoundSink _sink;
    private readonly Action<ContactBegin> _onContact;
    private readonly List<(SoundCue Cue, float Speed)> _hits = [];
    private readonly List<Button> _buttons = [];
    private readonly List<SceneObject> _pickups = [];
    private readonly Dictionary<ParticleEffect, double> _effects = new(ReferenceEqualityComparer.Instance);
    private Scene? _scene;
    private GameManager? _manager;
    private bool _winShown;
    private bool _loseShown;

    public SoundCues(ISoundSink sink)
    {
        _sink = sink;
        _onContact = OnContact;
    }

    /// <summary>Before a frame runs: a frame that releases button 0 may click a button of this scene.</summary>
    public void BeforeFrame(Runtime runtime, in InputFrame input)
    {
        Follow(runtime.Scene);
        _buttons.Clear();
        if (runtime.Input.Held(0) && !input.Button0)
        {
            _buttons.AddRange(runtime.Scene.All<Button>());
        }
    }

    /// <summary>After the frame: what it did, even when it ended by loading another scene.</summary>
    public void AfterFrame(Runtime runtime)
    {
        long frame = runtime.Time.FrameCount;
        foreach (var button in _buttons)
        {
            if (button.LastClickFrame == frame)
            {
                _sink.Play(SoundCue.Click, 0.7f);
            }
        }
        _buttons.Clear();
        PlayHits();
        if (!ReferenceEquals(runtime.Scene, _scene))
        {
            Follow(runtime.Scene);
            return;
        }
        foreach (var pickup in _pickups)
        {
            if (!pickup.IsAlive)
            {
                _sink.Play(SoundCue.Pickup, 0.8f);
                break;
            }
        }
        _pickups.Clear();
        if (_manager is { IsAlive: true } manager)
        {
            if (Rises(manager.winPanel, ref _winShown))
            {
                _sink.Play(SoundCue.Win, 0.9f);
            }
            if (Rises(manager.losePanel, ref _loseShown))
            {
                _sink.Play(SoundCue.Lose, 0.9f);
            }
        }
    }

    /// <summary>After drawing: the pickups in view to watch, and explosions that have just gone off.</summary>
    public void Observe(DrawList list)
    {
        _pickups.Clear();
        _pickups.AddRange(list.Pickups);
        foreach (var (effect, _) in list.Particles)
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

    /// <summary>The sound of a contact between two tagged colliders, or null when it has none.</summary>
    public static SoundCue? HitCue(string tagA, string tagB)
    {
        bool Is(string tag) => tagA == tag || tagB == tag;
        bool Counts(string tag) => tag is GameTags.Ball or GameTags.Car or GameTags.Wall;
        if (!Counts(tagA) || !Counts(tagB))
        {
            return null;
        }
        return Is(GameTags.Ball) ? SoundCue.BallHit : Is(GameTags.Car) && !Is(GameTags.Wall) ? SoundCue.CarHit : SoundCue.WallHit;
    }

    private void Follow(Scene scene)
    {
        if (ReferenceEquals(scene, _scene))
        {
            return;
        }
        if (_scene is not null)
        {
            _scene.Physics.ContactBegan -= _onContact;
        }
        _scene = scene;
        scene.Physics.ContactBegan += _onContact;
        _pickups.Clear();
        _effects.Clear();
        _hits.Clear();
        _manager = scene.First<GameManager>();
        _winShown = _manager?.winPanel?.ActiveInTree == true;
        _loseShown = _manager?.losePanel?.ActiveInTree == true;
    }

    private void OnContact(ContactBegin contact)
    {
        float speed = contact.RelativeVelocity.Length();
        if (speed >= MinHitSpeed && HitCue(contact.A.SceneObject.Tag, contact.B.SceneObject.Tag) is { } cue)
        {
            _hits.Add((cue, speed));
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

    private static bool Rises(SceneObject? panel, ref bool shown)
    {
        bool now = panel is { IsAlive: true, ActiveInTree: true };
        bool rose = now && !shown;
        shown = now;
        return rose;
    }
}
