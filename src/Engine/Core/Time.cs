namespace ChainDerby.Engine.Core;

/// <summary>Time of one runtime: scaled frame time, the fixed step, and real time from a clock.</summary>
public sealed class Time
{
    internal const float MaxFrameTime = 1f / 3f;

    private readonly IClock _clock;
    private float _frameTime;

    internal Time(IClock clock) => _clock = clock;

    public float TimeScale { get; set; } = 1f;

    /// <summary>The physics step at normal speed (a time scale of 1), which the behaviours' per-step numbers are tuned to.</summary>
    public const float NormalFixedStep = 0.02f;

    /// <summary>Length of a physics step; a change applies from the next step of the loop.</summary>
    public float FixedStep { get; set; } = NormalFixedStep;

    /// <summary>Scaled frame time; inside the physics phase (its hooks and what they call) the fixed step.</summary>
    public float FrameTime => InFixedStep ? FixedStep : _frameTime;

    /// <summary>The scaled clock: the sum of frame times so far.</summary>
    public double ScaledTime { get; private set; }

    /// <summary>Number of the current frame; 0 before the first.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Monotonic real seconds since start-up, not scaled, read live.</summary>
    public double RealSeconds => _clock.Now;

    /// <summary>Frames per second the host should aim at; 0 or less lets it run free.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Accumulated time not yet consumed by fixed steps, as a fraction of FixedStep.</summary>
    public float FixedStepFraction { get; internal set; }

    internal bool InFixedStep { get; set; }

    /// <summary>Puts the scaled clock and frame count where a captured run had them.</summary>
    internal void Restore(double scaledTime, long frameCount)
    {
        ScaledTime = scaledTime;
        FrameCount = frameCount;
    }

    internal void BeginFrame(double realElapsed)
    {
        FrameCount++;
        _frameTime = (float)Math.Min(Math.Max(realElapsed, 0.0), MaxFrameTime) * TimeScale;
        ScaledTime += _frameTime;
    }
}
