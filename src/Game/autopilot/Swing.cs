using System.Numerics;
using ChainDerby.Engine.Core;

namespace ChainDerby.Game.autopilot;

/// <summary>
/// Foresees where the car's ball goes while a heading change is held: the car drives an arc at
/// its constant speed, the ball is a point mass on a slack rope from the tow hitch that snaps taut
/// when it runs out. A hard turn whips the ball out wide and fast, which is how it strikes.
/// Vectors are (x, z) floor coordinates.
/// </summary>
internal sealed class Swing
{
    private const float Step = Time.NormalFixedStep;

    /// <summary>Seconds looked ahead.</summary>
    public float Horizon { get; init; } = 0.9f;

    /// <summary>The car as the model drives it, and its ball now.</summary>
    public readonly record struct Rig(
        Vector2 Position, Vector2 Forward, float Speed, float DegreesPerSecondPerRequest,
        float HitchBack, float Rope, Vector2 Ball, Vector2 BallVelocity, float BallDrag);

    /// <summary>Something the ball should meet: where it is, its velocity, and the reach that counts as a strike.</summary>
    public readonly record struct Mark(Vector2 Position, Vector2 Velocity, float Reach, float RamDistance);

    /// <summary>
    /// Seconds until the ball reaches the mark while the request is held; null when it does not
    /// within the horizon, or when the car itself would ram the mark or run into a danger (another
    /// ball, moving on as it does now) first.
    /// </summary>
    public float? StrikeTime(in Rig rig, float request, in Mark mark, ReadOnlySpan<Mark> dangers)
    {
        // The ball stays within the rope of the hitch: a mark out of that reach is not stepped through.
        if (!CanMeet(rig, mark, MathF.Abs(rig.HitchBack) + rig.Rope + mark.Reach))
        {
            return null;
        }
        var car = rig.Position;
        var forward = rig.Forward;
        var ball = rig.Ball;
        var velocity = rig.BallVelocity;
        float turn = request * rig.DegreesPerSecondPerRequest * Step;
        float keep = 1f - rig.BallDrag * Step;
        for (float t = Step; t <= Horizon; t += Step)
        {
            forward = Steering.Turned(forward, turn);
            var carVelocity = forward * rig.Speed;
            car += carVelocity * Step;
            velocity *= keep;
            ball += velocity * Step;
            var hitch = car - forward * rig.HitchBack;
            var tether = ball - hitch;
            float length = tether.Length();
            if (length > rig.Rope)
            {
                var n = tether / length;
                ball = hitch + n * rig.Rope;
                float away = Vector2.Dot(velocity - carVelocity, n);
                if (away > 0f)
                {
                    velocity -= away * n;
                }
            }
            var at = mark.Position + mark.Velocity * t;
            if (Vector2.Distance(car, at) < mark.RamDistance || Endangered(car, t, dangers))
            {
                return null;
            }
            if (Vector2.Distance(ball, at) < mark.Reach)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>
    /// Whether something moving on as the mark does can come within a distance of the car inside
    /// the horizon. The bound is loose (speeds rounded up), so it never rules out what the
    /// step-by-step trial would find; it spares the trial of what is far away.
    /// </summary>
    public bool CanMeet(in Rig rig, in Mark mark, float distance)
    {
        float travel = (MathF.Abs(rig.Speed) * MathF.Max(1f, rig.Forward.Length()) + mark.Velocity.Length()) * Horizon;
        return Vector2.Distance(rig.Position, mark.Position) < (travel + distance) * 1.01f + 1f;
    }

    private static bool Endangered(Vector2 car, float t, ReadOnlySpan<Mark> dangers)
    {
        foreach (var danger in dangers)
        {
            if (Vector2.Distance(car, danger.Position + danger.Velocity * t) < danger.Reach)
            {
                return true;
            }
        }
        return false;
    }
}
