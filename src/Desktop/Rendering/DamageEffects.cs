using System.Numerics;
using ChainDerby.Desktop.Hosting;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Rendering;
using ChainDerby.Game.cars;
using ChainDerby.Game.events;
using Raylib_cs;

namespace ChainDerby.Desktop.Rendering;

/// <summary>
/// Damage drawn on the cars: a burst of sparks where a ball strikes, and smoke from a car under
/// half health, heavier under a quarter. Pure decoration, fed to the effects renderer.
/// </summary>
internal sealed class DamageEffects
{
    public const float SmokeBelow = 0.5f;
    public const float HeavySmokeBelow = 0.25f;

    private static readonly Vector3 Bonnet = new(0f, 2.4f, 1.5f);
    private static readonly Color LightSmoke = new(120, 120, 126, 120);
    private static readonly Color HeavySmoke = new(58, 58, 64, 170);

    private readonly List<(Vector3 At, float Speed)> _strikes = [];
    private readonly List<CarBehaviour> _cars = [];

    public void Listen(EventChannel events) => events.Listen<CarHit>(OnCarHit);

    /// <summary>A new scene: its cars, and no strike of the last one's.</summary>
    public void SceneLive(LiveScene scene)
    {
        _cars.Clear();
        scene.Scene.All(_cars);
        _strikes.Clear();
    }

    /// <summary>How a car smokes at a health: none, light or heavy (particles a second and their size).</summary>
    public static (float Rate, float Size, Color Colour)? SmokeOf(float health) => health switch
    {
        < HeavySmokeBelow => (22f, 2.6f, HeavySmoke),
        < SmokeBelow => (9f, 1.8f, LightSmoke),
        _ => null,
    };

    /// <summary>Before the effects are drawn: the strikes since the last frame burst, the damaged cars smoke.</summary>
    public void Feed(EffectsRenderer effects, float frameTime, long frame)
    {
        foreach (var (at, speed) in _strikes)
        {
            effects.Burst(ParticleKind.Sparks, at, 1.6f + Math.Clamp(speed / 100f, 0f, 1.2f), 40);
        }
        _strikes.Clear();
        foreach (var car in _cars)
        {
            if (!car.dead && car.IsAlive && car.carHealthBar is { } bar && SmokeOf(bar.Fill) is { } smoke)
            {
                var at = car.Transform.PointToWorld(Bonnet);
                effects.Stream(car, ParticleKind.Smoke, at, smoke.Size, smoke.Rate, smoke.Colour, frameTime, frame);
            }
        }
    }

    private void OnCarHit(CarHit hit)
    {
        if (hit.Kind == HitKind.Ball)
        {
            _strikes.Add((hit.Point, hit.Speed));
        }
    }
}
