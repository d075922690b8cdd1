using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Game;
using ChainDerby.Game.cars;
using ChainDerby.Game.events;

namespace ChainDerby.Desktop.Rendering;

/// <summary>
/// A short shake of the drawn camera when the player's car or ball takes or deals a heavy hit.
/// Only the drawn view moves: the camera object and everything the game reads stay where they are.
/// </summary>
internal sealed class CameraShake
{
    /// <summary>Contacts slower than this do not shake the view.</summary>
    public const float HeavyHitSpeed = 28f;

    /// <summary>The hit at which the shake is at its widest.</summary>
    public const float HardestHitSpeed = 80f;

    public const float MaxAmplitude = 1.1f;
    public const float Seconds = 0.35f;

    private float _strength;
    private float _time;

    /// <summary>No shaking at all, for players who find motion uncomfortable.</summary>
    public bool ReduceMotion { get; set; }

    public void Listen(EventChannel events) => events.Listen<CarHit>(OnCarHit);

    /// <summary>A new scene starts still.</summary>
    public void Reset() => _strength = 0f;

    /// <summary>Adds a hit of a relative speed, whoever was in it.</summary>
    public void Hit(float speed)
    {
        if (speed >= HeavyHitSpeed)
        {
            _strength = MathF.Max(_strength, 0.45f + 0.55f * Math.Clamp((speed - HeavyHitSpeed) / (HardestHitSpeed - HeavyHitSpeed), 0f, 1f));
        }
    }

    /// <summary>The drawn camera's offset for a frame of the given (scaled) length, in its own right and up.</summary>
    public Vector3 Offset(Quaternion rotation, float frameTime)
    {
        _strength = MathF.Max(0f, _strength - frameTime / Seconds);
        _time += frameTime;
        if (ReduceMotion || _strength <= 0f)
        {
            return Vector3.Zero;
        }
        float amplitude = MaxAmplitude * _strength * _strength;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // Two unrelated frequencies: a jolt, not a sway.
        return (right * MathF.Sin(_time * 53f) + up * 0.7f * MathF.Sin(_time * 71f + 1.3f)) * amplitude;
    }

    // The player's car hit, or the player's ball or car striking another car.
    private void OnCarHit(CarHit hit)
    {
        if (hit.Car is CarPlayer || PlayerObjects.IsPlayers(hit.By.Name))
        {
            Hit(hit.Speed);
        }
    }
}
