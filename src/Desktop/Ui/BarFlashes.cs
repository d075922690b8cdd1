using ChainDerby.Engine.Ui;

namespace ChainDerby.Desktop.Ui;

/// <summary>
/// Remembers each bar's fill from frame to frame and says how strongly it flashes: fully the
/// moment its fill falls, fading over a short time. Rising fills (the level's progress) never flash.
/// </summary>
internal sealed class BarFlashes
{
    public const double FlashSeconds = 0.45;

    private readonly Dictionary<UiImage, (float Fill, double FellAt)> _bars = new(ReferenceEqualityComparer.Instance);

    // The bars known are one scene's: a new scene's first bar lets the old scene's go.
    private Engine.Core.Scene? _scene;

    /// <summary>0 (none) to 1 (its fill has just fallen), for a bar drawn at a time in seconds.</summary>
    public float Strength(UiImage bar, double now)
    {
        double fellAt = double.NegativeInfinity;
        var scene = bar.Scene;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _bars.Clear();
        }
        else if (_bars.TryGetValue(bar, out var known))
        {
            fellAt = bar.Fill < known.Fill - 1e-4f ? now : known.FellAt;
        }
        _bars[bar] = (bar.Fill, fellAt);
        return (float)Math.Clamp(1.0 - (now - fellAt) / FlashSeconds, 0.0, 1.0);
    }
}
