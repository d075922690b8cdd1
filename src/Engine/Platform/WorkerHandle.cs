namespace ChainDerby.Engine.Platform;

/// <summary>A background worker: alive until its work returns; an abort request cancels its token.</summary>
public sealed class WorkerHandle
{
    private readonly CancellationTokenSource _cancel = new();
    private readonly Thread _thread;
    private Action? _delivery;

    internal WorkerHandle(Action<CancellationToken> work, string name, TextWriter errors)
    {
        Name = name;
        _thread = new Thread(() => Run(work, errors)) { IsBackground = true, Name = name };
    }

    internal string Name { get; }

    public bool IsAlive => _thread.IsAlive;

    internal bool IsAbortRequested => _cancel.IsCancellationRequested;

    /// <summary>There is no thread abort: the work sees its token and stops.</summary>
    public void RequestAbort() => _cancel.Cancel();

    internal void Start() => _thread.Start();

    internal void Join() => _thread.Join();

    /// <summary>What the main thread is to do with the work's result (set by the worker, as its last act).</summary>
    internal void Offer(Action delivery) => Volatile.Write(ref _delivery, delivery);

    /// <summary>The offered delivery once the work has ended, unless an abort was asked for; null otherwise.</summary>
    internal Action? TakeDelivery() => !_thread.IsAlive && !_cancel.IsCancellationRequested ? Volatile.Read(ref _delivery) : null;

    private void Run(Action<CancellationToken> work, TextWriter errors)
    {
        try
        {
            work(_cancel.Token);
        }
        catch (OperationCanceledException) when (_cancel.IsCancellationRequested)
        {
            // Stopping on request is no fault.
        }
        catch (Exception e)
        {
            Report(errors, $"error in worker {Name}: {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}");
        }
    }

    internal static void Report(TextWriter errors, string line)
    {
        try
        {
            errors.WriteLine(line);
        }
        catch (Exception writeFault) when (writeFault is IOException or ObjectDisposedException)
        {
            // Nowhere to report to; an exception leaving the thread would end the process.
        }
    }
}
