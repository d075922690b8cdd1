using System.Numerics;

namespace ChainDerby.Game.autopilot;

/// <summary>
/// Picks the heading change to ask for: among a fan of requests, the one closest to the goal whose
/// path, the arc the car would drive while holding it, keeps clear of walls and hazards. Vectors are (x, z) floor coordinates; a
/// positive angle is a positive yaw (from +z toward +x).
/// </summary>
internal sealed class Steering
{
    public const float MaxTurn = 90f;
    private const float Spacing = 5f;

    /// <summary>Distance ahead that must stay clear of walls.</summary>
    public float LookAhead { get; init; } = 40f;

    /// <summary>Gap kept between the car's centre and any wall.</summary>
    public float Margin { get; init; } = 7f;

    /// <summary>Weight of a blocked path against a half-turn away from the goal.</summary>
    public float WallWeight { get; init; } = 3f;

    /// <summary>Weight of a change of mind, so the car does not dither between two near-equal choices.</summary>
    public float Steadiness { get; init; } = 0.05f;

    private float _previous;

    /// <summary>
    /// Heading change in degrees, within ±MaxTurn. Asking for a change of a degrees turns the car
    /// by a × turnPerDistance degrees per unit it drives, which bends the look-ahead into an arc.
    /// </summary>
    public float Choose(Vector2 position, Vector2 forward, Vector2 goal, float turnPerDistance, WallMap walls, ReadOnlySpan<Hazard> hazards)
    {
        float toGoal = InsideTurn(position, forward, goal, MaxTurn * turnPerDistance) ? 0f : SignedYaw(forward, goal - position);
        float best = 0f;
        float bestCost = float.PositiveInfinity;
        for (float turn = -MaxTurn; turn <= MaxTurn; turn += Spacing)
        {
            // Walls count on their own as well: when a hazard blocks every way at once, the walls
            // still decide the way out.
            var (wallsOnly, all) = walls.Clearances(position, forward, turn * turnPerDistance, LookAhead, Margin, hazards);
            float blocked = Blocked(all);
            float walled = Blocked(wallsOnly);
            float cost = MathF.Abs(toGoal - turn) / 180f + WallWeight * (blocked * blocked + walled * walled)
                + Steadiness * MathF.Abs(turn - _previous) / 180f;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = turn;
            }
        }
        // Between fan headings, aim straight at the goal when that heading is as good.
        if (MathF.Abs(toGoal) <= MaxTurn && MathF.Abs(toGoal - best) < Spacing
            && walls.Clearance(position, forward, toGoal * turnPerDistance, LookAhead, Margin, hazards) >= LookAhead)
        {
            best = toGoal;
        }
        _previous = best;
        return best;
    }

    private float Blocked(float clearance) => 1f - clearance / LookAhead;

    /// <summary>
    /// Whether the goal lies inside the smallest circle the car can turn on its side: turning at it
    /// then only circles it for ever, so the car drives on until it can turn in.
    /// </summary>
    private static bool InsideTurn(Vector2 position, Vector2 forward, Vector2 goal, float maxDegreesPerUnit)
    {
        if (maxDegreesPerUnit <= 0f)
        {
            return false;
        }
        float radius = 180f / (MathF.PI * maxDegreesPerUnit);
        // Positive yaw turns from +z toward +x: the car's right is (forward.Y, -forward.X) seen from above.
        var right = new Vector2(forward.Y, -forward.X);
        var side = Vector2.Dot(goal - position, right) >= 0f ? right : -right;
        return Vector2.Distance(goal, position + side * radius) < radius;
    }

    /// <summary>Yaw in degrees from one floor direction to another, in (-180, 180].</summary>
    public static float SignedYaw(Vector2 from, Vector2 to)
    {
        if (to.LengthSquared() < 1e-10f || from.LengthSquared() < 1e-10f)
        {
            return 0f;
        }
        float degrees = (MathF.Atan2(to.X, to.Y) - MathF.Atan2(from.X, from.Y)) * 180f / MathF.PI;
        return degrees > 180f ? degrees - 360f : degrees <= -180f ? degrees + 360f : degrees;
    }

    /// <summary>The floor direction turned by a yaw in degrees.</summary>
    public static Vector2 Turned(Vector2 direction, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float cos = MathF.Cos(r);
        float sin = MathF.Sin(r);
        return new Vector2(direction.X * cos + direction.Y * sin, -direction.X * sin + direction.Y * cos);
    }
}
