using ChainDerby.Game.cars;

namespace ChainDerby.Game.level;

/// <summary>
/// How much harder each pass through the arenas plays, whatever the arena: the opponents drive a
/// notch faster and take a notch more hits (less health lost per ball or car hit), up to the
/// hardest loop, after which the notches stop.
/// </summary>
public static class LoopDifficulty
{
    /// <summary>The loop from which nothing gets harder.</summary>
    public const int HardestLoop = 5;

    /// <summary>The opponents' cruising speed grows by this share of the arena's own per loop.</summary>
    public const float SpeedPerLoop = 0.05f;

    /// <summary>The opponents' hits to wreck grow by about this share per loop (their damage taken divides by 1 + it per notch).</summary>
    public const float ToughnessPerLoop = 0.15f;

    public static float SpeedFactor(int loop) => 1f + SpeedPerLoop * Notches(loop);

    /// <summary>What the opponents' ball and car damage is multiplied by.</summary>
    public static float DamageFactor(int loop) => 1f / (1f + ToughnessPerLoop * Notches(loop));

    /// <summary>Makes the level's opponents as hard as the loop asks; loop 1 leaves the arena as its scene has it.</summary>
    public static void Apply(IReadOnlyList<AIcars> opponents, int loop)
    {
        float speed = SpeedFactor(loop);
        float damage = DamageFactor(loop);
        for (int i = 0; i < opponents.Count; i++)
        {
            var car = opponents[i];
            car.speedMax *= speed;
            car.ballDamage *= damage;
            car.carDamage *= damage;
        }
    }

    private static int Notches(int loop) => Math.Clamp(loop, 1, HardestLoop) - 1;
}
