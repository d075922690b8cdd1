using System.Runtime.InteropServices;

namespace ChainDerby.Desktop.Hosting;

/// <summary>
/// Ctrl+C and a polite kill ask the frame loop to end, so the window closes and the process exits
/// normally. A loop that does not come back (stuck in a call that never returns) cannot keep the
/// process alive: a second signal ends it at once, and so does the deadline after the first.
/// Saves write a temporary file and rename it, so ending at any moment leaves a whole settings file.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    public static readonly TimeSpan DefaultDeadline = TimeSpan.FromSeconds(5);

    private readonly CancellationTokenSource _stop = new();
    private readonly TimeSpan _deadline;
    private readonly Action<int> _exit;
    private readonly PosixSignalRegistration[] _registrations;
    private Timer? _deadlineTimer;

    /// <param name="exit">Ends the process with a code (tests bring their own).</param>
    public StopSignals(TimeSpan deadline, Action<int> exit, bool register = true)
    {
        _deadline = deadline;
        _exit = exit;
        _registrations = register
            ? [PosixSignalRegistration.Create(PosixSignal.SIGINT, Received), PosixSignalRegistration.Create(PosixSignal.SIGTERM, Received)]
            : [];
    }

    public CancellationToken Token => _stop.Token;

    /// <summary>The first signal cancels the default exit and stops the loop; a later one lets the default exit happen.</summary>
    public void Received(PosixSignalContext context)
    {
        if (_stop.IsCancellationRequested)
        {
            context.Cancel = false;
            return;
        }
        context.Cancel = true;
        int code = 128 + (context.Signal == PosixSignal.SIGINT ? 2 : 15);
        _deadlineTimer = new Timer(_ => _exit(code), null, _deadline, Timeout.InfiniteTimeSpan);
        _stop.Cancel();
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
        _deadlineTimer?.Dispose();
        _stop.Dispose();
    }
}
