using ChainDerby.Engine.Core;

namespace ChainDerby.Engine.Routines;

/// <summary>A running routine: its host, its iterator and what it waits for.</summary>
public sealed class Routine
{
    internal Routine(Behaviour host, IEnumerator<Wait?> steps)
    {
        Host = host;
        Steps = steps;
    }

    internal Behaviour Host { get; }
    internal IEnumerator<Wait?> Steps { get; }

    internal bool IsFinished { get; set; }

    internal long YieldFrame { get; set; }
    internal double YieldClock { get; set; }
    internal double WaitSeconds { get; set; }
    internal bool Running { get; set; }
}
