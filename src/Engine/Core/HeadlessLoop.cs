namespace ChainDerby.Engine.Core;

/// <summary>
/// Drives a runtime on a manual clock: every frame lasts 1/60 s, real time moves only between
/// frames and workers are joined before each frame, so a seeded run repeats exactly.
/// </summary>
public sealed class HeadlessLoop
{
    public const double FrameLength = 1.0 / 60.0;

    private readonly ManualClock _clock;

    public HeadlessLoop(Runtime runtime)
    {
        Runtime = runtime;
        _clock = runtime.Clock as ManualClock
            ?? throw new ArgumentException("A headless loop needs a runtime on a manual clock.", nameof(runtime));
    }

    internal Runtime Runtime { get; }

    /// <summary>Input for the next frames, until changed.</summary>
    public InputFrame Input;

    public void Frame()
    {
        Runtime.Workers.JoinAll();
        _clock.Advance(FrameLength);
        Runtime.RunFrame(FrameLength, Input);
    }

    internal void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Frame();
        }
    }
}
