/*
 * Steps a scene's iterators from one list. Start runs a new routine up to its first yield at once,
 * and ResumeDue later resumes those whose wait is over. Both go through Advance, which records the
 * frame and clock from which the next wait is measured. A routine that ends is marked IsFinished,
 * and ResumeDue drops marked ones after its loop.
 */
using ChainDerby.Engine.Core;

namespace ChainDerby.Engine.Routines;

/// <summary>Runs the routines of one scene in the order they were started.</summary>
internal sealed class RoutineScheduler
{
    // A wait of s seconds is over once the scaled clock has moved s - Tolerance.
    private const double Tolerance = 1e-6;

    private readonly Scene _scene;
    private readonly List<Routine> _routines = [];

    internal RoutineScheduler(Scene scene) => _scene = scene;

    public int Count => _routines.Count;

    internal Routine Start(Behaviour host, IEnumerator<Wait?> steps)
    {
        var routine = new Routine(host, steps);
        if (!HostCanRun(host))
        {
            // The caller still gets a Routine, but it is already finished and not listed, and none
            // of its steps run.
            routine.IsFinished = true;
            return routine;
        }
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void StopAllHostedBy(Behaviour host)
    {
        foreach (var r in _routines)
        {
            if (r.Host == host)
            {
                // Only marked, since a routine's own step may call this while ResumeDue walks the
                // list by index.
                r.IsFinished = true;
            }
        }
    }

    internal void StopAll()
    {
        foreach (var r in _routines)
        {
            r.IsFinished = true;
        }
        _routines.Clear();
    }

    /// <summary>Step 5 of the frame: resume every routine whose wait is over, in start order.</summary>
    internal void ResumeDue()
    {
        var time = _scene.Runtime.Time;
        // The count is taken before the loop, so routines started by a resumed step wait for a
        // later call.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            // Limits a routine to one step per frame: after yielding in frame 10 it is passed over
            // until frame 11, even with a wait of 0.
            if (r.IsFinished || r.Running || r.YieldFrame >= time.FrameCount)
            {
                continue;
            }
            if (!HostCanRun(r.Host))
            {
                r.IsFinished = true;
                continue;
            }
            if (time.ScaledTime - r.YieldClock < r.WaitSeconds - Tolerance)
            {
                continue;
            }
            Advance(r);
        }
        _routines.RemoveAll(static r => r.IsFinished);
    }

    private void Advance(Routine r)
    {
        var time = _scene.Runtime.Time;
        r.Running = true;
        try
        {
            if (!r.Steps.MoveNext())
            {
                r.IsFinished = true;
                return;
            }
            var wait = r.Steps.Current;
            r.YieldFrame = time.FrameCount;
            r.YieldClock = time.ScaledTime;
            r.WaitSeconds = wait?.Duration ?? 0.0;
        }
        catch (Exception e)
        {
            // An exception thrown by a step ends that routine and is reported here.
            r.IsFinished = true;
            _scene.Runtime.ReportFault($"routine hosted by {r.Host}", e);
        }
        finally
        {
            r.Running = false;
        }
    }

    private static bool HostCanRun(Behaviour host) =>
        host.IsAlive && host.SceneObject.ActiveInTree && !host.SceneObject.IsDestroyRequested;
}
