namespace ChainDerby.Engine.Routines;

/// <summary>What a routine yields: null waits for the next frame, Seconds waits in scaled time.</summary>
public readonly struct Wait
{
    private Wait(double duration) => Duration = duration;

    internal double Duration { get; }

    internal static Wait? NextFrame => null;

    public static Wait Seconds(double seconds) => new(seconds);
}
