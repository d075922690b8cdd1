namespace ChainDerby.Desktop.Replay;

/// <summary>
/// Hands out a replay's frames: one after another as fast as asked (headless), or at the pace
/// they were recorded, times Speed (a window). Pause, speed and quit are the only controls of a
/// playback; the host maps keys (or a menu) onto them. Frames are taken from their source one
/// ahead of play, so a replay streams from its file.
/// </summary>
internal sealed class ReplayPlayer(IEnumerable<ReplayFrame> frames, double speed = 1)
{
    public const double MinSpeed = 0.125, MaxSpeed = 16;

    // A frame's wait is capped as the engine caps its time step: a recorded hitch (the window
    // opening) does not hold the picture still for seconds.
    private const double MaxWait = 1.0 / 3.0;

    private readonly IEnumerator<ReplayFrame> _frames = frames.GetEnumerator();
    private ReplayFrame? _due;
    private bool _ended;
    private int _next;
    private double _owed;
    private double _playedSeconds;

    public bool Paused { get; private set; }
    public double Speed { get; private set; } = Math.Clamp(speed, MinSpeed, MaxSpeed);
    public bool QuitRequested { get; private set; }

    /// <summary>Frames handed out so far.</summary>
    public int Played => _next;

    public bool IsOver => QuitRequested || Due is null;

    /// <summary>The recorded time of the frames handed out so far.</summary>
    public double PlayedSeconds => _playedSeconds;

    /// <summary>The recorded time of the whole replay, once a pass over its file has summed it; null before.</summary>
    public Task<double>? Length { get; init; }

    public void TogglePause() => Paused = !Paused;
    public void Faster() => Speed = Math.Min(Speed * 2, MaxSpeed);
    public void Slower() => Speed = Math.Max(Speed / 2, MinSpeed);
    public void Quit() => QuitRequested = true;

    /// <summary>The next frame, whatever the time; false at the end.</summary>
    public bool TryNext(out ReplayFrame frame)
    {
        if (IsOver)
        {
            frame = default;
            return false;
        }
        frame = Due!.Value;
        _due = null;
        _next++;
        _playedSeconds += frame.Elapsed;
        return true;
    }

    /// <summary>Real seconds went by: the frames they cover at Speed fall due (none while paused).</summary>
    public void Advance(double realSeconds)
    {
        if (!Paused && !IsOver)
        {
            // A stalled window (a drag, a slow machine) owes at most one capped wait, not a long fast-forward.
            _owed = Math.Min(_owed + Math.Min(realSeconds, MaxWait) * Speed, MaxWait * Speed);
        }
    }

    /// <summary>How far the time advanced so far is into the next frame's wait (0 to 1): drawing blends the last two frames there.</summary>
    public float Fraction
    {
        get
        {
            if (Paused || IsOver)
            {
                return 1f;
            }
            double wait = Wait(Due!.Value);
            return wait > 0 ? (float)Math.Clamp(_owed / wait, 0.0, 1.0) : 1f;
        }
    }

    /// <summary>The next frame if the time advanced so far covers it.</summary>
    public bool TryNextDue(out ReplayFrame frame)
    {
        frame = default;
        if (Paused || IsOver)
        {
            return false;
        }
        double wait = Wait(Due!.Value);
        if (_owed < wait)
        {
            return false;
        }
        _owed -= wait;
        return TryNext(out frame);
    }

    private static double Wait(in ReplayFrame frame) => Math.Min(frame.Elapsed, MaxWait);

    /// <summary>The frame to be handed out next, read when first asked for; null after the last.</summary>
    private ReplayFrame? Due
    {
        get
        {
            if (_due is null && !_ended)
            {
                if (_frames.MoveNext())
                {
                    _due = _frames.Current;
                }
                else
                {
                    _ended = true;
                    _frames.Dispose();
                }
            }
            return _due;
        }
    }
}
