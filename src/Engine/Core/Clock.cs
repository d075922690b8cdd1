using System.Diagnostics;

namespace ChainDerby.Engine.Core;

/// <summary>Monotonic real time in seconds.</summary>
public interface IClock
{
    double Now { get; }
}

/// <summary>The machine's monotonic time, from when the clock was made: what a window paces its frames on.</summary>
public sealed class SystemClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}

/// <summary>Real time that moves only when told to: tests and headless runs repeat exactly.</summary>
internal sealed class ManualClock : IClock
{
    public double Now { get; private set; }
    public void Advance(double seconds) => Now += seconds;
    public void Set(double seconds) => Now = seconds;
}
