using System.Diagnostics;
using ChainDerby.Desktop.Input;
using ChainDerby.Engine.Core;

namespace ChainDerby.Desktop.Hosting;

/// <summary>No window: the manual clock's fixed 60 Hz frames, as fast as they run, on the virtual screen of --size.</summary>
internal static class HeadlessHost
{
    public static int Run(GameSession session, LaunchOptions options, TextWriter output, CancellationToken stop = default, StateTrace? trace = null)
    {
        var loop = new HeadlessLoop(session.Runtime);
        var autoplay = AutoplayInput.For(options.AutoplayAfter);
        var stats = options.BenchFrames is { } benchFrames ? new FrameStats(benchFrames) : null;
        for (long frame = 0; options.FrameLimit is not { } limit || frame < limit; frame++)
        {
            if (stop.IsCancellationRequested)
            {
                break;
            }
            if (autoplay is not null)
            {
                loop.Input = autoplay.Next(session.Runtime, default, HeadlessLoop.FrameLength);
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            loop.Frame();
            double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            stats?.Add(new FrameSample(seconds, seconds, AllocatedBytes: GC.GetAllocatedBytesForCurrentThread() - allocated));
            trace?.Write(session.Runtime, (int)frame + 1);
        }
        if (stats is not null)
        {
            output.WriteLine(stats.Report("headless (engine only: behaviours, physics, routines)", withDrawCalls: false));
        }
        return 0;
    }
}
