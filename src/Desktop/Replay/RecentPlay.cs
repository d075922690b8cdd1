using ChainDerby.Engine.Core;

namespace ChainDerby.Desktop.Replay;

/// <summary>
/// The frames of the last Keep seconds of play, or somewhat more: a replay can only start where a
/// scene went live (the run's state is known there), so the buffer holds whole scenes, from the
/// one that was playing Keep seconds ago.
/// </summary>
internal sealed class RecentPlay(double keepSeconds)
{
    private readonly List<Part> _parts = [];
    private double _seconds;

    public double KeepSeconds { get; } = keepSeconds;

    /// <summary>Seconds of play held.</summary>
    public double Seconds => _seconds;

    public bool IsEmpty => _parts.Count == 0 || _parts.All(p => p.Frames.Count == 0);

    /// <summary>Starts a new part at a scene going live.</summary>
    public void Begin(RunState start) => _parts.Add(new Part(start));

    public void Add(in ReplayFrame frame)
    {
        if (_parts.Count == 0)
        {
            return;
        }
        var last = _parts[^1];
        last.Frames.Add(frame);
        last.Seconds += frame.Elapsed;
        _seconds += frame.Elapsed;
        // The oldest part goes once the parts after it cover the time kept.
        while (_parts.Count > 1 && _seconds - _parts[0].Seconds >= KeepSeconds)
        {
            _seconds -= _parts[0].Seconds;
            _parts.RemoveAt(0);
        }
    }

    /// <summary>Writes what is held as one replay, from the oldest part's start.</summary>
    public void WriteTo(Stream stream, Func<RunState, ReplayHeader> header)
    {
        using var writer = new ReplayWriter(stream, header(_parts[0].Start), flushEachFrame: false);
        foreach (var part in _parts)
        {
            foreach (var frame in part.Frames)
            {
                writer.Append(frame);
            }
        }
    }

    private sealed class Part(RunState start)
    {
        public RunState Start { get; } = start;
        public List<ReplayFrame> Frames { get; } = [];
        public double Seconds { get; set; }
    }
}
