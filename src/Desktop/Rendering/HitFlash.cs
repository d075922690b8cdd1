using ChainDerby.Engine.Core;
using ChainDerby.Engine.Rendering;
using ChainDerby.Game.events;

namespace ChainDerby.Desktop.Rendering;

/// <summary>
/// The body a ball strikes flashes white and fades back over a moment, so every hit is seen where
/// it landed. Only the drawing changes. Reduce motion leaves it out (a flicker is what it spares).
/// </summary>
internal sealed class HitFlash
{
    public const float Seconds = 0.14f;

    /// <summary>How white the body is at the hit: 1 would be plain white.</summary>
    public const float Strength = 0.85f;

    // Few at once: a list searched in turn, aged in place, allocating nothing once grown.
    private readonly List<(Surface Body, float Left)> _flashes = [];

    public bool ReduceMotion { get; set; }

    public void Listen(EventChannel events) => events.Listen<CarHit>(OnCarHit);

    /// <summary>A new scene: no flash of the last one's bodies.</summary>
    public void Reset() => _flashes.Clear();

    /// <summary>Whitens the frame's draws of flashing bodies, then ages the flashes by the frame's (scaled) length.</summary>
    public void Apply(List<MeshDraw> draws, float frameTime)
    {
        for (int f = _flashes.Count - 1; f >= 0; f--)
        {
            var (body, left) = _flashes[f];
            for (int i = 0; i < draws.Count; i++)
            {
                if (ReferenceEquals(draws[i].Renderer, body))
                {
                    draws[i] = draws[i] with { Flash = Strength * left / Seconds };
                }
            }
            if (left - frameTime <= 0f)
            {
                _flashes.RemoveAt(f);
            }
            else
            {
                _flashes[f] = (body, left - frameTime);
            }
        }
    }

    private void OnCarHit(CarHit hit)
    {
        if (!ReduceMotion && hit.Kind == HitKind.Ball && hit.Car.bodyOfCar?.SceneObject.Get<Surface>() is { } body)
        {
            _flashes.RemoveAll(f => ReferenceEquals(f.Body, body));
            _flashes.Add((body, Seconds));
        }
    }
}
