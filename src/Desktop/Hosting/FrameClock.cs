namespace ChainDerby.Desktop.Hosting;

/// <summary>
/// The real time each engine frame is given. While paused no frames run; the first frame after a
/// pause gets one frame at the target rate, not the time spent paused.
/// </summary>
internal sealed class FrameClock(double startSeconds)
{
    private const int FallbackFrameRate = 60;

    private double _last = startSeconds;
    private bool _resuming;

    public bool Paused { get; private set; }

    public void TogglePause()
    {
        Paused = !Paused;
        _resuming = !Paused;
    }

    /// <summary>Seconds for the frame that runs now, or null while paused.</summary>
    public double? Next(double nowSeconds, int targetFrameRate)
    {
        double elapsed = nowSeconds - _last;
        _last = nowSeconds;
        if (Paused)
        {
            return null;
        }
        if (_resuming)
        {
            _resuming = false;
            return 1.0 / (targetFrameRate > 0 ? targetFrameRate : FallbackFrameRate);
        }
        return elapsed;
    }
}
