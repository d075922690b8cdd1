using System.Numerics;

namespace ChainDerby.Engine.Core;

/// <summary>
/// What a run carries from one scene into the next: with the scene's name, enough to start a
/// runtime there and have it go on exactly as the captured one did, given the same frames.
/// </summary>
public sealed record RunState
{
    public required string Scene { get; init; }
    public int Seed { get; init; }
    public long RandomDraws { get; init; }
    public IReadOnlyDictionary<string, int> Settings { get; init; } = new Dictionary<string, int>();
    public float TimeScale { get; init; } = 1f;
    public float FixedStep { get; init; } = Time.NormalFixedStep;
    public double ScaledTime { get; init; }
    public long FrameCount { get; init; }
    public int TargetFrameRate { get; init; } = 60;
    public double ClockSeconds { get; init; }
    public Vector2 ScreenSize { get; init; }
    public float UiScale { get; init; } = 1f;

    /// <summary>The last frame's input: the next frame's presses and releases are counted against it.</summary>
    public InputFrame PreviousInput { get; init; }
}
