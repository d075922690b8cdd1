namespace ChainDerby.Engine.Platform;

/// <summary>
/// Starts workers and keeps them until they are joined (before each manual-clock frame, at a scene
/// change). A worker with a result hands it to the main thread at the start of a frame, in the order
/// the workers started: on the manual clock always the frame after the one that started it, since
/// workers are joined before it, so a seeded run repeats exactly however fast the threads ran.
/// </summary>
public sealed class Workers(TextWriter errors)
{
    private readonly List<WorkerHandle> _running = [];
    private readonly List<WorkerHandle> _undelivered = [];
    private readonly List<WorkerHandle> _delivering = [];
    private readonly Lock _gate = new();
    private readonly TextWriter _errors = TextWriter.Synchronized(errors);

    public WorkerHandle Start(Action<CancellationToken> work, string name = "worker") =>
        Launch(new WorkerHandle(work, name, _errors));

    /// <summary>
    /// Runs work on a worker; its result goes to deliver on the main thread at the start of the first
    /// frame after the work ended. A worker asked to abort, or whose work failed, delivers nothing.
    /// </summary>
    public WorkerHandle Start<T>(Func<CancellationToken, T> work, Action<T> deliver, string name = "worker")
    {
        WorkerHandle handle = null!;
        // Assigned before the thread starts, so the work always sees it.
        handle = new WorkerHandle(token =>
        {
            var result = work(token);
            handle.Offer(() => deliver(result));
        }, name, _errors);
        Launch(handle);
        // Listed once its thread runs: an unstarted thread does not count as alive, and would be taken for ended.
        lock (_gate)
        {
            _undelivered.Add(handle);
        }
        return handle;
    }

    private WorkerHandle Launch(WorkerHandle handle)
    {
        lock (_gate)
        {
            _running.RemoveAll(static w => !w.IsAlive);
            // Started under the lock, so a join never meets a handle whose thread has not begun.
            handle.Start();
            _running.Add(handle);
        }
        return handle;
    }

    /// <summary>Hands the results of the workers that have ended to the main thread, oldest first.</summary>
    internal void Deliver()
    {
        lock (_gate)
        {
            // Only the workers that had ended as the frame began: one started by a delivery waits for the next frame.
            int kept = 0;
            for (int i = 0; i < _undelivered.Count; i++)
            {
                var worker = _undelivered[i];
                if (worker.IsAlive)
                {
                    _undelivered[kept++] = worker;
                }
                else
                {
                    _delivering.Add(worker);
                }
            }
            _undelivered.RemoveRange(kept, _undelivered.Count - kept);
        }
        foreach (var worker in _delivering)
        {
            try
            {
                worker.TakeDelivery()?.Invoke();
            }
            catch (Exception e)
            {
                WorkerHandle.Report(_errors, $"error delivering worker {worker.Name}: {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}");
            }
        }
        _delivering.Clear();
    }

    /// <summary>Workers whose threads still run (a scene change leaves none).</summary>
    internal int AliveCount
    {
        get
        {
            lock (_gate)
            {
                return _running.Count(static w => w.IsAlive);
            }
        }
    }

    /// <summary>Waits for every running worker, and for any worker they start meanwhile.</summary>
    internal void JoinAll() => Join(cancel: false);

    /// <summary>Cancels and joins every worker, and drops what they had to deliver: a scene change leaves none behind.</summary>
    internal void CancelAndJoinAll()
    {
        Join(cancel: true);
        lock (_gate)
        {
            _undelivered.Clear();
        }
    }

    private void Join(bool cancel)
    {
        while (TakeAll() is { Length: > 0 } batch)
        {
            if (cancel)
            {
                foreach (var w in batch)
                {
                    w.RequestAbort();
                }
            }
            foreach (var w in batch)
            {
                w.Join();
            }
        }
    }

    private WorkerHandle[] TakeAll()
    {
        lock (_gate)
        {
            WorkerHandle[] all = [.. _running];
            _running.Clear();
            return all;
        }
    }
}
