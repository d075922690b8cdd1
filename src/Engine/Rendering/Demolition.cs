using ChainDerby.Engine.Core;

namespace ChainDerby.Engine.Rendering;

/// <summary>
/// Prepared fragments (the object's children) that fly apart from the object's centre and fade
/// out when the object is activated.
/// </summary>
public sealed class Demolition : Component
{
    [SceneField] public float Speed { get; set; } = 12f;
    [SceneField] public float Lifetime { get; set; } = 2.5f;
    [SceneField] public float Spin { get; set; } = 6f;

    /// <summary>Scaled time of the activation that set the fragments flying.</summary>
    public double ActivatedAt { get; private set; } = double.NaN;

    internal override void OnEnterWorld() => ActivatedAt = Runtime.Time.ScaledTime;
}
