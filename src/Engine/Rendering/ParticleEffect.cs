using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;

namespace ChainDerby.Engine.Rendering;

public enum ParticleKind { Fire, Explosion, Confetti, Sparks, Smoke }

/// <summary>A particle effect that plays while its object is active.</summary>
public sealed class ParticleEffect : Component
{
    [SceneField] public ParticleKind Kind { get; set; } = ParticleKind.Fire;
    [SceneField] public float Size { get; set; } = 1f;
    [SceneField] public float Rate { get; set; } = 40f;
    [SceneField] public Colour Colour { get; set; } = new(1f, 0.6f, 0.2f);

    /// <summary>Keeps emitting while active; otherwise one burst at activation.</summary>
    [SceneField] public bool Loop { get; set; } = true;

    /// <summary>Scaled time when the effect last became active, for hosts that play bursts.</summary>
    public double ActivatedAt { get; private set; } = double.NaN;

    internal override void OnEnterWorld() => ActivatedAt = Runtime.Time.ScaledTime;
}
