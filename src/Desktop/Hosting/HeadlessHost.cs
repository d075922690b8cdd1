/*
 * Drives a session frame by frame without a window or any waiting between frames. Each pass picks
 * a time step and input from the replay, the autoplay or the fixed defaults, runs the frame, then
 * records its figures and trace line. The loop ends at the frame limit, on a stop request or when
 * the replay runs out, and all three return 0.
 */
using System.Diagnostics;
using ChainDerby.Desktop.Input;
using ChainDerby.Desktop.Replay;
using ChainDerby.Engine.Core;

namespace ChainDerby.Desktop.Hosting;

/// <summary>
/// No window: the manual clock's fixed 60 Hz frames, as fast as they run, on the virtual screen of
/// --size; or a replay's frames, each with its recorded time step, screen, UI scale and input.
/// </summary>
internal static class HeadlessHost
{
    public static int Run(GameSession session, LaunchOptions options, TextWriter output, CancellationToken stop = default,
        StateTrace? trace = null, ReplayPlayer? replay = null)
    {
        // A replay brings its own input, so autoplay is not even created beside one.
        var autoplay = replay is null ? AutoplayInput.For(options.AutoplayAfter) : null;
        var input = default(InputFrame);
        var stats = options.BenchFrames is { } benchFrames ? new FrameStats(benchFrames) : null;
        // With a null limit the pattern fails to match and the loop has no bound of its own.
        for (long frame = 0; options.FrameLimit is not { } limit || frame < limit; frame++)
        {
            if (stop.IsCancellationRequested)
            {
                break;
            }
            double elapsed = HeadlessLoop.FrameLength;
            if (replay is not null)
            {
                if (!replay.TryNext(out var recorded))
                {
                    break;
                }
                // Must come before RunFrame, which reads the runtime's screen size and runs the
                // frame on the state prepared here.
                recorded.Prepare(session.Runtime);
                (elapsed, input) = (recorded.Elapsed, recorded.Input);
            }
            else if (autoplay is not null)
            {
                input = autoplay.Next(session.Runtime, default, HeadlessLoop.FrameLength);
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            session.RunFrame(elapsed, input);
            double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            // Nothing waits between frames, so frame time and work time are the same figure.
            // Allocation is read before the trace is written, which keeps the trace's own out of
            // it.
            stats?.Add(new FrameSample(seconds, seconds, AllocatedBytes: GC.GetAllocatedBytesForCurrentThread() - allocated));
            trace?.Write(session.Runtime, (int)frame + 1);
        }
        if (stats is not null)
        {
            output.WriteLine(stats.Report("headless (engine only: behaviours, physics, routines)", withDrawCalls: false));
        }
        if (replay is not null)
        {
            output.WriteLine($"replay: played {replay.Played} frames");
        }
        return 0;
    }
}
