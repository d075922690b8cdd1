using ChainDerby.Desktop.Hosting;

namespace ChainDerby.Desktop.Tests.Hosting;

public sealed class FramePacerTests
{
    private const double Period = 1.0 / 60.0;

    /// <summary>A clock that moves only by the work and sleeps it is told of, and a little per look.</summary>
    private sealed class FakeTime
    {
        public double Now;
        public double Slept;

        /// <summary>How much later than asked each sleep wakes.</summary>
        public double Oversleep;
        public double Read() => Now += 1e-6;
        public void Sleep(TimeSpan span)
        {
            Now += span.TotalSeconds + Oversleep;
            Slept += span.TotalSeconds + Oversleep;
        }
    }

    /// <summary>Presents after the given work each, paced at 60; the times they were presented at.</summary>
    private static List<double> Run(FramePacer pacer, FakeTime time, params double[] work)
    {
        var presents = new List<double>();
        foreach (double w in work)
        {
            time.Now += w;
            pacer.WaitForDeadline(60);
            presents.Add(time.Now);
            pacer.Presented();
        }
        return presents;
    }

    [Fact]
    public void Presents_LandOnTheGrid_ALateOneKeepsIt_AndOneAWholeFrameLateStartsAnother()
    {
        var time = new FakeTime();
        var pacer = new FramePacer(time.Read, time.Sleep, watchDisplay: false);

        var presents = Run(pacer, time, 0.001, 0.004, 0.004, 0.005, 0.020, 0.003, 0.040, 0.002);

        for (int i = 1; i <= 3; i++)
        {
            Assert.Equal(presents[0] + i * Period, presents[i], 4);
        }
        // 20 ms of work: late, and the next one is back on the grid.
        Assert.True(presents[4] > presents[0] + 4 * Period + 1e-3);
        Assert.Equal(presents[0] + 5 * Period, presents[5], 4);
        // 40 ms: more than a frame late, so the grid starts again from that present.
        Assert.Equal(presents[6] + Period, presents[7], 4);
        Assert.True(time.Slept > 0);
    }

    [Fact]
    public void WatchedDisplay_ThatSpacesPresentsAFrameApart_IsLeftToPace()
    {
        var time = new FakeTime();
        var pacer = new FramePacer(time.Read, time.Sleep, watchDisplay: true);

        Run(pacer, time, Enumerable.Repeat(Period, 60).ToArray());

        Assert.True(pacer.DisplayPaces);
        Assert.Equal(0, time.Slept);
    }

    [Fact]
    public void WatchedDisplay_ThatDoesNotPace_IsPacedByTheHost_WithoutCatchingUpTheWatchedFrames()
    {
        var time = new FakeTime();
        var pacer = new FramePacer(time.Read, time.Sleep, watchDisplay: true);

        var presents = Run(pacer, time, Enumerable.Repeat(0.003, 60).ToArray());

        Assert.False(pacer.DisplayPaces);
        var gaps = presents.Zip(presents.Skip(1), (a, b) => b - a).ToList();
        Assert.All(gaps, gap => Assert.InRange(gap, 0.002, Period + 1e-3));
        Assert.Equal(Period, gaps[^1], 4);
    }

    [Fact]
    public void WatchedFramesSlowForAnotherReason_ThenFast_AreFoundOut_AndPacedByTheHost()
    {
        var time = new FakeTime();
        var pacer = new FramePacer(time.Read, time.Sleep, watchDisplay: true);
        // A busy start: 20 ms frames with no display pacing them.
        Run(pacer, time, Enumerable.Repeat(0.020, 45).ToArray());
        Assert.True(pacer.DisplayPaces);

        var presents = Run(pacer, time, Enumerable.Repeat(0.003, 60).ToArray());

        Assert.False(pacer.DisplayPaces);
        Assert.Equal(Period, presents[^1] - presents[^2], 4);
    }

    [Fact]
    public void ADisplayThatPaces_StaysTrusted_ThroughAFewQuickPresents()
    {
        var time = new FakeTime();
        var pacer = new FramePacer(time.Read, time.Sleep, watchDisplay: true);
        Run(pacer, time, Enumerable.Repeat(Period, 45).ToArray());

        // A short present now and then (a frame that caught up after a late one).
        for (int i = 0; i < 15; i++)
        {
            Run(pacer, time, [.. Enumerable.Repeat(Period, 19), 0.004]);
        }

        Assert.True(pacer.DisplayPaces);
        Assert.Equal(0, time.Slept);
    }

    [Fact]
    public void SleepsThatWakeLate_WidenTheSpunSliver_SoPresentsStayOnTheGrid_AndItNarrowsOnceTheyAreOnTime()
    {
        var time = new FakeTime();
        var pacer = new FramePacer(time.Read, time.Sleep, watchDisplay: false);
        Run(pacer, time, 0.004);
        Assert.Equal(FramePacer.MinSpinMargin, pacer.SpinMargin, 6);

        time.Oversleep = 0.0015;
        var late = Run(pacer, time, Enumerable.Repeat(0.004, 10).ToArray());

        Assert.InRange(pacer.SpinMargin, 0.0015, FramePacer.MaxSpinMargin);
        // Only the first sleep, before the sliver widened, may overshoot its point.
        Assert.All(late.Skip(2).Zip(late.Skip(3), (a, b) => b - a), gap => Assert.Equal(Period, gap, 4));

        time.Oversleep = 0;
        Run(pacer, time, Enumerable.Repeat(0.004, 300).ToArray());
        Assert.Equal(FramePacer.MinSpinMargin, pacer.SpinMargin, 5);
    }
}
