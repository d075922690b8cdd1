/*
 * Drives the stop-signal handler by hand, with real signal registration switched off and exit
 * codes caught in a queue, to check that a main loop which ignores the first request is still
 * ended.
 */
using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using ChainDerby.Desktop.Hosting;

namespace ChainDerby.Desktop.Tests.Hosting;

public sealed class StopSignalsTests
{
    [Theory]
    [InlineData(PosixSignal.SIGINT, 130)]
    [InlineData(PosixSignal.SIGTERM, 143)]
    public void LoopThatNeverComesBack_IsEndedByASecondSignal_OrByTheDeadline(PosixSignal signal, int code)
    {
        using var exits = new BlockingCollection<int>();
        // The 50 ms deadline may run out before the second signal arrives; either route must give
        // 128 plus the signal number, as in 128 + 15 = 143.
        using var signals = new StopSignals(TimeSpan.FromMilliseconds(50), exits.Add, register: false);
        var first = new PosixSignalContext(signal);
        var second = new PosixSignalContext(signal);

        signals.Received(first);
        signals.Received(second);

        Assert.True(first.Cancel);
        Assert.True(signals.Token.IsCancellationRequested);
        Assert.False(second.Cancel);
        Assert.True(exits.TryTake(out int exitCode, TimeSpan.FromSeconds(10)));
        Assert.Equal(code, exitCode);
    }
}
