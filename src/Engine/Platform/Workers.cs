namespace ChainDerby.Engine.Platform;

/// <summary>
/// Starts workers and keeps them until they are joined (before each manual-clock frame, at a scene
/// change). With runInline the work runs to its end inside Start: on the manual clock that makes a
/// seeded run repeat exactly, since no worker can finish early or late within a frame.
/// </summary>
public sealed class Workers(TextWriter errors, bool runInline = false)
{
    internal bool RunInline { get; } = runInline;

    private readonly List<WorkerHandle> _running = [];
    private readonly Lock _gate = new();
    private readonly TextWriter _errors = TextWriter.Synchronized(errors);

    public WorkerHandle Start(Action<CancellationToken> work, string name = "worker")
    {
        var handle = new WorkerHandle(work, name, _errors);
        if (RunInline)
        {
            handle.RunHere();
            return handle;
        }
        lock (_gate)
        {
            _running.RemoveAll(static w => !w.IsAlive);
            // Started under the lock, so a join never meets a handle whose thread has not begun.
            handle.Start();
            _running.Add(handle);
        }
        return handle;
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

    /// <summary>Cancels and joins every worker: a scene change leaves none behind.</summary>
    internal void CancelAndJoinAll() => Join(cancel: true);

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
