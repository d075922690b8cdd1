using ChainDerby.Desktop.Hosting;
using ChainDerby.Game.cars;

namespace ChainDerby.Desktop.Audio;

/// <summary>
/// The player's car heard all the time it drives: an engine note whose pitch and loudness follow
/// its speed, and a skid loop while its tyres lay drift marks. Both fall silent while the game is
/// paused and once the car is wrecked. It only reads the scene.
/// </summary>
internal sealed class EngineSounds(ISoundSink sink) : IOverlay
{
    public const float IdlePitch = 0.7f;
    public const float TopPitch = 1.6f;
    public const float IdleVolume = 0.18f;
    public const float TopVolume = 0.5f;
    public const float SkidVolume = 0.45f;

    private CarPlayer? _car;

    public void SceneLive(LiveScene scene) => _car = scene.Player;

    /// <summary>Once a present: both loops follow the car as drawn, silent while play stands still.</summary>
    public void Draw(in OverlayCanvas canvas) => Update(canvas.Paused || canvas.FrontScreen);

    public void Update(bool paused)
    {
        var (engine, pitch, skid) = paused || _car is not { IsAlive: true, dead: false } car ? (0f, IdlePitch, false) : Of(car);
        sink.Loop(SoundLoop.Engine, engine, pitch);
        sink.Loop(SoundLoop.Skid, skid ? SkidVolume : 0f, 1f);
    }

    /// <summary>The engine's volume and pitch at a share of cruising speed (more after a hit), and whether it skids.</summary>
    public static (float Volume, float Pitch, bool Skid) Of(CarPlayer car)
    {
        float cruise = car.CruiseSpeed;
        float speed = car.carRigidbody?.Velocity.Length() ?? 0f;
        float share = cruise > 0f && float.IsFinite(speed) ? Math.Clamp(speed / cruise, 0f, 1.25f) : 0f;
        bool skid = false;
        foreach (var mark in car.tireMarks)
        {
            skid |= mark.Emitting;
        }
        return (IdleVolume + (TopVolume - IdleVolume) * Math.Min(share, 1f), IdlePitch + (TopPitch - IdlePitch) * share / 1.25f, skid && share > 0.1f);
    }
}
