using System.Globalization;

namespace ChainDerby.Desktop.Debug;

/// <summary>
/// The debug view's rates over the last presents: presented frames a second, and engine frames a
/// second beside it (60 whatever the present rate, unless the machine falls behind).
/// </summary>
internal sealed class FrameRates(int presents = 30)
{
    private readonly Queue<(double Seconds, int EngineFrames)> _recent = new();
    private double _seconds;
    private int _engineFrames;

    public double PresentsPerSecond => _seconds > 0 ? _recent.Count / _seconds : 0;
    public double EngineFramesPerSecond => _seconds > 0 ? _engineFrames / _seconds : 0;

    /// <summary>A present: seconds since the one before, and the engine frames that ran between them.</summary>
    public void Record(double seconds, int engineFrames)
    {
        _recent.Enqueue((seconds, engineFrames));
        _seconds += seconds;
        _engineFrames += engineFrames;
        if (_recent.Count > presents)
        {
            var (oldSeconds, oldFrames) = _recent.Dequeue();
            _seconds -= oldSeconds;
            _engineFrames -= oldFrames;
        }
    }

    /// <summary>"FPS 143.9 drawn, 60.0 engine   frame 6.95 ms".</summary>
    public override string ToString()
    {
        double frame = _recent.Count > 0 ? _seconds / _recent.Count : 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"FPS {PresentsPerSecond:F1} drawn, {EngineFramesPerSecond:F1} engine   frame {frame * 1000:F2} ms");
    }
}
