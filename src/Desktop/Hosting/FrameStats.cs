using System.Globalization;

namespace ChainDerby.Desktop.Hosting;

/// <summary>
/// The figures of a --bench-frames run: each frame's length (one frame start to the next), its
/// CPU part (frame start to the call that presents it) and its draw calls. The first frames load
/// and upload, so they are left out of the percentiles.
/// </summary>
internal sealed class FrameStats(int warmUpFrames = FrameStats.WarmUpFrames)
{
    public const int WarmUpFrames = 30;

    private readonly List<double> _frames = [];
    private readonly List<double> _cpu = [];
    private readonly List<int> _drawCalls = [];
    private int _seen;

    public int Count => _frames.Count;

    public void Add(double frameSeconds, double cpuSeconds, int drawCalls)
    {
        if (_seen++ < warmUpFrames)
        {
            return;
        }
        _frames.Add(frameSeconds);
        _cpu.Add(cpuSeconds);
        _drawCalls.Add(drawCalls);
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

    /// <summary>One line for a window run (draw calls included) or an engine-only one.</summary>
    public string Report(string what, bool withDrawCalls)
    {
        if (_frames.Count == 0)
        {
            return $"bench {what}: no frames measured (the first {warmUpFrames} warm up)";
        }
        var frames = _frames.Order().ToList();
        var cpu = _cpu.Order().ToList();
        double total = _frames.Sum();
        var text = FormattableString.Invariant(
            $"bench {what}: {frames.Count} frames, frame ms p50 {Ms(Percentile(frames, 0.5))} p95 {Ms(Percentile(frames, 0.95))} p99 {Ms(Percentile(frames, 0.99))} max {Ms(frames[^1])}, FPS {frames.Count / total:F1}, CPU ms per frame mean {Ms(cpu.Average())} p95 {Ms(Percentile(cpu, 0.95))}");
        if (withDrawCalls)
        {
            text += string.Create(CultureInfo.InvariantCulture, $", draw calls mean {_drawCalls.Average():F0} max {_drawCalls.Max()}");
        }
        return text;
    }

    private static string Ms(double seconds) => (seconds * 1000.0).ToString("F2", CultureInfo.InvariantCulture);
}
