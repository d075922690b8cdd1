namespace ChainDerby.Engine.Platform;

/// <summary>A background worker: alive until its work returns; an abort request cancels its token.</summary>
public sealed class WorkerHandle
{
    private readonly CancellationTokenSource _cancel = new();
    private readonly Thread _thread;
    private readonly Action<CancellationToken> _work;
    private readonly TextWriter _errors;

    internal WorkerHandle(Action<CancellationToken> work, string name, TextWriter errors)
    {
        Name = name;
        _work = work;
        _errors = errors;
        _thread = new Thread(() => Run(work, errors)) { IsBackground = true, Name = name };
    }

    internal string Name { get; }

    private bool _ranHere;

    public bool IsAlive => !_ranHere && _thread.IsAlive;

    internal bool IsAbortRequested => _cancel.IsCancellationRequested;

    /// <summary>There is no thread abort: the work sees its token and stops.</summary>
    public void RequestAbort() => _cancel.Cancel();

    internal void Start() => _thread.Start();

    /// <summary>Runs the work to its end on the calling thread.</summary>
    internal void RunHere()
    {
        _ranHere = true;
        Run(_work, _errors);
    }

    internal void Join()
    {
        if (!_ranHere)
        {
            _thread.Join();
        }
    }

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
            try
            {
                errors.WriteLine($"error in worker {Name}: {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}");
            }
            catch (Exception writeFault) when (writeFault is IOException or ObjectDisposedException)
            {
                // Nowhere to report to; an exception leaving the thread would end the process.
            }
        }
    }
}
