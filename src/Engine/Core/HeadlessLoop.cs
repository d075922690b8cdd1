namespace ChainDerby.Engine.Core;

/// <summary>
/// Drives a runtime on a manual clock: every frame lasts the step it is given (1/60 s headless and
/// in a window; a replay's recorded steps), real time moves only between frames and workers are
/// joined before each frame, so a seeded run repeats exactly, and so does a recorded one given its
/// frames.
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

    public void Frame() => Frame(FrameLength, Input);

    /// <summary>One frame of the given real length, on the given input.</summary>
    public void Frame(double elapsed, in InputFrame input)
    {
        Runtime.Workers.JoinAll();
        _clock.Advance(elapsed);
        Runtime.RunFrame(elapsed, input);
    }

    internal void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Frame();
        }
    }
}
