namespace ChainDerby.Game.level;

/// <summary>
/// Where a level stands in the loop of the listed arenas: level n (counted from 1) is arena
/// (n - 1) mod count of pass (n - 1) / count + 1.
/// </summary>
public static class LevelLoop
{
    /// <summary>The pass through the arenas a level is on, counted from 1.</summary>
    public static int LoopOf(int level, int arenaCount) =>
        level < 1 || arenaCount < 1 ? 1 : (level - 1) / arenaCount + 1;

    /// <summary>
    /// The latest level at or below the saved counter that is played on the arena at this list
    /// index: what choosing the arena again plays. Zero while the counter has not reached it.
    /// </summary>
    public static int LatestLevelOf(int arena, int counter, int arenaCount)
    {
        if (arenaCount < 1 || arena < 0 || arena >= arenaCount || counter < 1)
        {
            return 0;
        }
        int back = ((counter - 1 - arena) % arenaCount + arenaCount) % arenaCount;
        return Math.Max(counter - back, 0);
    }
}
