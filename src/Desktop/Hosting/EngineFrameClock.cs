namespace ChainDerby.Desktop.Hosting;

/// <summary>
/// When the window's engine frames fall due: on a fixed grid of real time at the game's target
/// rate, whatever the present rate. A slow present runs the frames owed, at most
/// <see cref="MaxFramesPerStep"/>, then the game falls behind real time rather than spiral; a fast
/// one often runs none and draws between the last two. While paused no frames fall due; the first
/// after a pause runs at once and starts the grid again there.
/// </summary>
internal sealed class EngineFrameClock(double startSeconds)
{
    public const int MaxFramesPerStep = 4;
    private const int FallbackFrameRate = 60;

    // A step landing on a grid point to within rounding is on it.
    private const double Tolerance = 1e-9;

    private double _next = startSeconds;
    private double _period = 1.0 / FallbackFrameRate;
    private bool _resuming;

    public bool Paused { get; private set; }

    /// <summary>Where the last step stood between the last engine frame (0) and the next one due (1).</summary>
    public float Fraction { get; private set; } = 1f;

    /// <summary>Seconds of real time one engine frame covers at the target rate.</summary>
    public static double PeriodOf(int targetFrameRate) => 1.0 / (targetFrameRate > 0 ? targetFrameRate : FallbackFrameRate);

    public void TogglePause()
    {
        Paused = !Paused;
        _resuming = !Paused;
    }

    /// <summary>The engine frames due at real time now (none while paused), each one period of the target rate.</summary>
    public int Due(double nowSeconds, int targetFrameRate)
    {
        if (Paused)
        {
            Fraction = 1f;
            return 0;
        }
        _period = PeriodOf(targetFrameRate);
        if (_resuming)
        {
            _resuming = false;
            _next = nowSeconds;
        }
        int due = 0;
        while (nowSeconds + Tolerance >= _next && due < MaxFramesPerStep)
        {
            _next += _period;
            due++;
        }
        if (nowSeconds + Tolerance >= _next)
        {
            // Behind by more than a step may run: the time owed is dropped, not caught up.
            _next = nowSeconds + _period;
        }
        Fraction = (float)Math.Clamp(1.0 - (_next - nowSeconds) / _period, 0.0, 1.0);
        return due;
    }
}
