using System.Globalization;

namespace ChainDerby.Desktop.Hosting;

/// <summary>
/// The figures of a --bench-frames run, one <see cref="FrameSample"/> a frame. The first frames
/// load and upload, so they are left out. Allocation is given as a mean and as the number of
/// frames that allocated nothing: a steady frame allocates nothing, a dent or a spawn does.
/// </summary>
internal sealed class FrameStats(int expectedFrames = 0, int warmUpFrames = FrameStats.WarmUpFrames)
{
    public const int WarmUpFrames = 30;

    /// <summary>Frame work longer than this misses a 60 Hz present.</summary>
    private const double SixtyHertzFrame = 1.0 / 60.0;

    // Sized up front: a list growing mid-run would count in the figures it measures.
    private readonly List<FrameSample> _samples = new(Math.Max(expectedFrames, 0));
    private int _seen;

    public int Count => _samples.Count;

    public void Add(in FrameSample sample)
    {
        if (_seen++ < warmUpFrames)
        {
            return;
        }
        _samples.Add(sample);
    }

    /// <summary>The value below which the given share of the samples fall (nearest rank).</summary>
    public static double Percentile(IReadOnlyList<double> sorted, double share)
    {
        if (sorted.Count == 0)
        {
            return double.NaN;
        }
        int rank = (int)Math.Ceiling(share * sorted.Count);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
    }

    /// <summary>One line for a window run (what was drawn included) or an engine-only one.</summary>
    public string Report(string what, bool withDrawCalls)
    {
        if (_samples.Count == 0)
        {
            return $"bench {what}: no frames measured (the first {warmUpFrames} warm up)";
        }
        var frames = Sorted(s => s.FrameSeconds);
        var work = Sorted(s => s.WorkSeconds);
        double total = frames.Sum();
        var text = FormattableString.Invariant(
            $"bench {what}: {frames.Count} frames, frame ms {Spread(frames)} max {Ms(frames[^1])}, FPS {frames.Count / total:F1}, work ms per frame mean {Ms(work.Average())} {Spread(work)} max {Ms(work[^1])}, over a 60 Hz frame in {work.Count(w => w > SixtyHertzFrame)}");
        if (withDrawCalls)
        {
            text += FormattableString.Invariant(
                $", draw calls mean {_samples.Average(s => s.DrawCalls):F0} max {_samples.Max(s => s.DrawCalls)}, triangles mean {_samples.Average(s => s.Triangles):F0}");
        }
        var latency = _samples.Where(s => !double.IsNaN(s.InputToPresentSeconds)).Select(s => s.InputToPresentSeconds).Order().ToList();
        if (latency.Count > 0)
        {
            text += $", input to present ms {Spread(latency)}";
        }
        text += FormattableString.Invariant(
            $", allocated B per frame mean {_samples.Average(s => s.AllocatedBytes):F0} max {_samples.Max(s => s.AllocatedBytes)}, none in {_samples.Count(s => s.AllocatedBytes == 0)} of {_samples.Count} frames");
        return text;
    }

    private List<double> Sorted(Func<FrameSample, double> figure) => _samples.Select(figure).Order().ToList();

    private static string Spread(List<double> sorted) =>
        $"p50 {Ms(Percentile(sorted, 0.5))} p95 {Ms(Percentile(sorted, 0.95))} p99 {Ms(Percentile(sorted, 0.99))}";

    private static string Ms(double seconds) => (seconds * 1000.0).ToString("F2", CultureInfo.InvariantCulture);
}
