using System.Numerics;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Routines;

namespace ChainDerby.Game.cars;

/// <summary>
/// A wall hit also turns the car to run along the wall and a little away from it. Without it a
/// car that drives itself into a wall stays there: its recovery drives it straight back into the
/// same wall, the contact never parts, so it never begins again, and a car with no steering input
/// (or an opponent whose waypoint lies beyond the wall) is pinned for good.
/// </summary>
internal static class CarWallEscape
{
    /// <summary>How much of the new heading points away from the wall: about 19 degrees off it.</summary>
    public const float AwayShare = 0.35f;

    /// <summary>Degrees per second of game time, about the open-floor rate of a hard drag.</summary>
    public const float TurnRate = 300f;

    private const float DoneDegrees = 0.5f;

    /// <summary>
    /// The heading that leaves a wall whose flat normal points from the wall toward the car; the
    /// car's own forward when it already points away. A head-on car turns to the side it leans to.
    /// </summary>
    public static Vector3 Heading(Vector3 forward, Vector3 normal)
    {
        var f = Vectors.Normalized(forward with { Y = 0f });
        var n = Vectors.Normalized(normal with { Y = 0f });
        if (n == Vector3.Zero || Vector3.Dot(f, n) >= 0f)
        {
            return f;
        }
        var along = f - n * Vector3.Dot(f, n);
        if (along.Length() < 1e-3f)
        {
            along = Vector3.Cross(Vector3.UnitY, n);
        }
        return Vectors.Normalized(Vectors.Normalized(along) + n * AwayShare);
    }

    /// <summary>
    /// Starts the turn off the wall; a later wall hit takes over from an earlier turn still under
    /// way, and the player's own steering from either.
    /// </summary>
    public static void Start(CarBehaviour car, Vector3 normal)
    {
        ++car.wallEscapes;
        var heading = Heading(car.Transform.Forward, normal);
        if (Vector3.Dot(heading, Vectors.Normalized(car.Transform.Forward with { Y = 0f })) > 0.99999f)
        {
            return;
        }
        car.StartRoutine(TurnTo(car, heading, car.wallEscapes));
    }

    private static IEnumerator<Wait?> TurnTo(CarBehaviour car, Vector3 heading, int turn)
    {
        float targetYaw = MathF.Atan2(heading.X, heading.Z) * 180f / MathF.PI;
        while (!car.dead && car.wallEscapes == turn && !car.SteeredByHand)
        {
            float yaw = car.Transform.Angles.Y;
            float left = Vectors.SignedAngle(car.Transform.Forward, heading, Vector3.UnitY);
            if (MathF.Abs(left) <= DoneDegrees)
            {
                yield break;
            }
            float step = Math.Clamp(left, -TurnRate * car.Time.FrameTime, TurnRate * car.Time.FrameTime);
            car.Transform.Rotation = Rotation.FromAngles(0f, MathF.Abs(left) <= MathF.Abs(step) ? targetYaw : yaw + step, 0f);
            yield return null;
        }
    }
}
