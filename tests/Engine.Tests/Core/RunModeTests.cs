/*
 * Checks that the Deterministic option decides whether real time advances without frames, and that
 * queued work leaves the calling thread either way.
 */
using ChainDerby.Engine.Core;

namespace ChainDerby.Engine.Tests.Core;

public sealed class RunModeTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RunMode_DecidesWhetherRealTimeMovesByItself_WorkRunsOnAWorkerInBoth(bool deterministic)
    {
        var runtime = new Runtime(new RuntimeOptions { ErrorOutput = TextWriter.Null, Deterministic = deterministic });
        int workThread = -1;

        runtime.Workers.Start(_ => workThread = Environment.CurrentManagedThreadId);
        // Waits for the worker, so its thread id is written before it is compared.
        runtime.Workers.JoinAll();
        double before = runtime.Time.RealSeconds;
        // Long enough for a free-running clock to move on, while a deterministic one must read
        // exactly the same value.
        Thread.Sleep(20);

        Assert.NotEqual(Environment.CurrentManagedThreadId, workThread);
        Assert.Equal(deterministic, runtime.Time.RealSeconds == before);
    }

    [Fact]
    public void ByDefault_ARunIsDeterministic_OnAClockOnlyTheHostMoves()
    {
        var runtime = new Runtime();
        var loop = new HeadlessLoop(runtime);

        loop.Frames(3);

        Assert.Equal(3 * HeadlessLoop.FrameLength, runtime.Time.RealSeconds, 1e-9);
    }
}
