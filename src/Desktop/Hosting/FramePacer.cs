namespace ChainDerby.Desktop.Hosting;

/// <summary>
/// Presents on a fixed grid of 1/rate s. It sleeps to a sliver before a point and spins the
/// rest: the sliver follows how late the sleeps have woken lately (a fraction of a millisecond on
/// a quiet machine, more under load), so a capped frame idles instead of spinning for its
/// wake-up's worst case. A present later than its
/// deadline keeps the grid; one a whole frame late starts a new grid rather than rushing to catch
/// up. With vertical sync asked for, the first presents are watched unpaced: when the display
/// already spaces them a frame apart, it paces and the host does not wait at all. Frames slow for
/// another reason (a busy machine at start) look the same, so the presents stay watched: when
/// many come well under a frame apart, the display was not pacing and the host paces from then.
/// </summary>
internal sealed class FramePacer(Func<double> now, Action<TimeSpan> sleep, bool watchDisplay)
{
    /// <summary>The least and most the spun sliver may be, and what is kept above the latest late wake.</summary>
    public const double MinSpinMargin = 0.0003;
    public const double MaxSpinMargin = 0.003;
    private const double MarginSlack = 0.0002;

    /// <summary>Each sleep lets the sliver shrink this much toward the latest lateness: a busy spell is forgotten in a second or so.</summary>
    private const double MarginDecay = 0.98;
    private const int WatchedPresents = 40;
    private const int WatchSkipped = 10;
    private const double DisplayPacedShare = 0.9;

    /// <summary>A display that paces never presents this much sooner than a frame apart...</summary>
    private const double ShortShare = 0.75;

    /// <summary>...so this many such presents within <see cref="CheckedPresents"/> show it does not.</summary>
    private const int ShortLimit = 10;
    private const int CheckedPresents = 120;

    private readonly List<double> _watched = [];
    private bool _watching = watchDisplay;
    private double _deadline = double.NaN;
    private double _lastPresent = double.NaN;
    private int _rate;
    private int _checked;
    private int _short;
    private double _spinMargin = MinSpinMargin;

    /// <summary>How long before a point the sleep ends and the spin takes over.</summary>
    public double SpinMargin => _spinMargin;

    /// <summary>True once the display was seen to space presents a frame apart by itself.</summary>
    public bool DisplayPaces { get; private set; }

    /// <summary>The next present's point on the grid; NaN before the first present or when not pacing.</summary>
    public double Deadline => Pacing ? _deadline : double.NaN;

    private bool Pacing => _rate > 0 && !_watching && !DisplayPaces && !double.IsNaN(_deadline);

    /// <summary>Waits until <paramref name="lead"/> seconds before the next deadline (at once when not pacing).</summary>
    public void WaitUntilBeforeDeadline(double lead)
    {
        if (Pacing)
        {
            WaitUntil(_deadline - lead);
        }
    }

    /// <summary>Sets the grid's rate (0 or less: unpaced) and sleeps, then spins, to the next deadline.</summary>
    public void WaitForDeadline(int rate)
    {
        if (rate != _rate)
        {
            _rate = rate;
            _deadline = double.NaN;
        }
        if (Pacing)
        {
            WaitUntil(_deadline);
        }
    }

    /// <summary>A frame was presented now: moves the grid on.</summary>
    public void Presented()
    {
        double at = now();
        bool paced = Pacing;
        if (_watching && !double.IsNaN(_lastPresent))
        {
            Watch(at - _lastPresent);
        }
        else if (DisplayPaces && !double.IsNaN(_lastPresent))
        {
            CheckDisplayPaces(at - _lastPresent);
        }
        _lastPresent = at;
        if (_rate <= 0)
        {
            return;
        }
        // Unpaced presents (watching, or the first) start the grid afresh, or it would run ahead of them.
        double period = 1.0 / _rate;
        _deadline = paced && _deadline + period > at ? _deadline + period : at + period;
    }

    private void Watch(double interval)
    {
        _watched.Add(interval);
        if (_watched.Count < WatchedPresents)
        {
            return;
        }
        _watching = false;
        var settled = _watched.Skip(WatchSkipped).Order().ToList();
        DisplayPaces = _rate > 0 && settled[settled.Count / 2] >= DisplayPacedShare / _rate;
    }

    private void CheckDisplayPaces(double interval)
    {
        _checked++;
        if (_rate > 0 && interval < ShortShare / _rate && ++_short >= ShortLimit)
        {
            DisplayPaces = false;
        }
        if (_checked >= CheckedPresents)
        {
            (_checked, _short) = (0, 0);
        }
    }

    private void WaitUntil(double point)
    {
        double remaining = point - now();
        if (remaining > _spinMargin)
        {
            double wake = point - _spinMargin;
            sleep(TimeSpan.FromSeconds(remaining - _spinMargin));
            double late = Math.Max(0, now() - wake);
            _spinMargin = Math.Clamp(Math.Max(late + MarginSlack, _spinMargin * MarginDecay), MinSpinMargin, MaxSpinMargin);
        }
        while (now() < point)
        {
            Thread.SpinWait(16);
        }
    }
}
