using ChainDerby.Engine.Core;
using ChainDerby.Game.events;

namespace ChainDerby.Desktop.Rendering;

/// <summary>
/// A hard ball hit holds the picture still for a moment, so the strike lands with weight. Only the
/// drawing holds: the game's frames run on meanwhile, and the picture catches up when it ends.
/// Reduce motion leaves it out.
/// </summary>
internal sealed class HitStop(Func<double> realNow)
{
    /// <summary>Ball hits at least this fast (relative speed, units per second) hold the picture.</summary>
    public const float HardHitSpeed = 45f;

    public const double Seconds = 0.075;

    private double _until = double.NegativeInfinity;

    public bool ReduceMotion { get; set; }

    public void Listen(EventChannel events) => events.Listen<CarHit>(OnCarHit);

    /// <summary>The picture is held now.</summary>
    public bool Holding => realNow() < _until;

    private void OnCarHit(CarHit hit)
    {
        if (!ReduceMotion && hit.Kind == HitKind.Ball && hit.Speed >= HardHitSpeed && !Holding)
        {
            _until = realNow() + Seconds;
        }
    }
}
