using System.Diagnostics;

namespace ChainDerby.Engine.Core;

/// <summary>Monotonic real time in seconds.</summary>
public interface IClock
{
    double Now { get; }
}

internal sealed class SystemClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Now => _watch.Elapsed.TotalSeconds;
}

/// <summary>Real time that moves only when told to: tests and headless runs repeat exactly.</summary>
internal sealed class ManualClock : IClock
{
    public double Now { get; private set; }
    public void Advance(double seconds) => Now += seconds;
    public void Set(double seconds) => Now = seconds;
}
