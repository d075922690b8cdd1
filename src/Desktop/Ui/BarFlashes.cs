using ChainDerby.Engine.Core;
using ChainDerby.Engine.Ui;
using ChainDerby.Game.events;

namespace ChainDerby.Desktop.Ui;

/// <summary>
/// How strongly a car's health bar flashes: fully the moment a hit costs it health, fading over a
/// short time. Other bars (the level's progress) never flash.
/// </summary>
internal sealed class BarFlashes(Func<double> now)
{
    public const double FlashSeconds = 0.45;

    private readonly Dictionary<UiImage, double> _fellAt = new(ReferenceEqualityComparer.Instance);

    public void Listen(EventChannel events) => events.Listen<CarHit>(OnCarHit);

    public void Forget() => _fellAt.Clear();

    /// <summary>0 (none) to 1 (its fill has just fallen), for a bar drawn at a time in seconds.</summary>
    public float Strength(UiImage bar, double at)
    {
        if (!_fellAt.TryGetValue(bar, out double fellAt))
        {
            return 0f;
        }
        double strength = Math.Clamp(1.0 - (at - fellAt) / FlashSeconds, 0.0, 1.0);
        if (strength <= 0.0)
        {
            // Only bars in mid-flash are kept.
            _fellAt.Remove(bar);
        }
        return (float)strength;
    }

    private void OnCarHit(CarHit hit)
    {
        if (hit.Damage > 0f && hit.Car.carHealthBar is { } bar)
        {
            _fellAt[bar] = now();
        }
    }
}
