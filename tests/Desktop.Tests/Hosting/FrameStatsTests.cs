/*
 * Checks the percentile rule of FrameStats on plain numbers, then the text of its report on
 * samples whose figures can be worked out by hand.
 */
using ChainDerby.Desktop.Hosting;

namespace ChainDerby.Desktop.Tests.Hosting;

public sealed class FrameStatsTests
{
    [Theory]
    [InlineData(0.5, 50)]
    [InlineData(0.95, 95)]
    [InlineData(0.99, 99)]
    [InlineData(1.0, 100)]
    [InlineData(0.0, 1)]
    public void Percentile_IsTheNearestRank(double share, double expected)
    {
        // Each value equals its rank, so a share of 0.95 must give 95; a share of 0 still gives
        // the first.
        var sorted = Enumerable.Range(1, 100).Select(i => (double)i).ToList();

        Assert.Equal(expected, FrameStats.Percentile(sorted, share));
    }

    [Fact]
    public void Report_LeavesOutTheWarmUp_AndGivesTheFigures()
    {
        var stats = new FrameStats(warmUpFrames: 2);
        // Huge figures, so a warm-up frame that leaked in would show: the draw call mean would be
        // near 200, not 40.
        stats.Add(new FrameSample(1.0, 1.0, 999, 9999, 99999, 1.0));
        stats.Add(new FrameSample(1.0, 1.0, 999, 9999, 99999, 1.0));
        for (int i = 0; i < 10; i++)
        {
            // Work is nine times 5 ms and once 20 ms: the mean is 65 / 10 = 6.5, and only the last
            // exceeds a 60 Hz frame's 16.7 ms.
            stats.Add(new FrameSample(0.02, i == 9 ? 0.02 : 0.005, 40, 1000, i == 9 ? 100 : 0, 0.012));
        }

        string report = stats.Report("test", withDrawCalls: true);

        Assert.Equal(10, stats.Count);
        Assert.Contains("p50 20.00 p95 20.00 p99 20.00", report);
        Assert.Contains("FPS 50.0", report);
        Assert.Contains("work ms per frame mean 6.50 p50 5.00 p95 20.00 p99 20.00 max 20.00, over a 60 Hz frame in 1", report);
        Assert.Contains("draw calls mean 40 max 40, triangles mean 1000", report);
        Assert.Contains("input to present ms p50 12.00", report);
        Assert.Contains("allocated B per frame mean 10 max 100, none in 9 of 10 frames", report);
    }
}
