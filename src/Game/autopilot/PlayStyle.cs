namespace ChainDerby.Game.autopilot;

/// <summary>
/// How one attempt at a level is played. The levels play out almost the same every time, so an
/// autopilot with one fixed style would lose a retry exactly as it lost the attempt before; each
/// scene draws its own style instead, as a person tries something else.
/// </summary>
/// <param name="CrossAhead">
/// Seconds of the opponent's motion aimed beyond where the car would meet it: crossing just in
/// front of it drags the ball across its way instead of ramming it.
/// </param>
/// <param name="HazardRoom">Room kept around the opponents' balls and the cars not chased, beyond their own size.</param>
/// <param name="TargetRoom">
/// Room kept around the chased car beyond the two cars' size: a ram costs both cars health. Null
/// when the style rams it: the car drives straight at it (an opponent stuck behind an obstacle
/// may be out of the ball's reach).
/// </param>
internal readonly record struct PlayStyle(float CrossAhead, float HazardRoom, float? TargetRoom)
{
    public static PlayStyle Draw(Random random, bool rams = false) => rams
        ? new(0f, Between(random, 6f, 14f), null)
        : new(Between(random, 0.5f, 2f), Between(random, 6f, 14f), Between(random, 2f, 12f));

    private static float Between(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);
}
