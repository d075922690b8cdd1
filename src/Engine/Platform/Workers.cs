namespace ChainDerby.Engine.Platform;

/// <summary>A background worker: alive until its work returns; an abort request cancels its token.</summary>
public sealed class WorkerHandle
{
    private readonly CancellationTokenSource _cancel = new();
    private readonly Thread _thread;

    internal WorkerHandle(Action<CancellationToken> work, string name, TextWriter errors)
    {
        _thread = new Thread(() =>
        {
            try
            {
                work(_cancel.Token);
            }
            catch (OperationCanceledException)
            {
            }
            catch (Exception e)
            {
                errors.WriteLine($"error in worker {name}: {e.GetType().Name}: {e.Message}");
            }
        })
        { IsBackground = true, Name = name };
    }

    public bool IsAlive => _thread.IsAlive;

    /// <summary>There is no thread abort: the work sees its token and stops.</summary>
    public void RequestAbort() => _cancel.Cancel();

    internal void Start() => _thread.Start();

    internal void Join() => _thread.Join();
}

/// <summary>Starts workers and keeps them until the scene changes.</summary>
public sealed class Workers(TextWriter errors)
{
    private readonly List<WorkerHandle> _running = [];
    private readonly object _gate = new();

    public WorkerHandle Start(Action<CancellationToken> work, string name = "worker")
    {
        var handle = new WorkerHandle(work, name, errors);
        lock (_gate)
        {
            _running.RemoveAll(static w => !w.IsAlive);
            _running.Add(handle);
        }
        handle.Start();
        return handle;
    }

    /// <summary>Waits for every running worker (the manual clock does this before each frame).</summary>
    public void JoinAll()
    {
        WorkerHandle[] all;
        lock (_gate)
        {
            all = [.. _running];
            _running.Clear();
        }
        foreach (var w in all)
        {
            w.Join();
        }
    }

    /// <summary>Cancels and joins every worker: a scene change leaves none behind.</summary>
    public void CancelAndJoinAll()
    {
        lock (_gate)
        {
            foreach (var w in _running)
            {
                w.RequestAbort();
            }
        }
        JoinAll();
    }
}
