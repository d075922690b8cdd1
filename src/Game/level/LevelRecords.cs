namespace ChainDerby.Game.level;

/// <summary>
/// The records sent with the level's two analytics events. Their level values follow the scene
/// index, not the saved level counter, so they repeat every four levels.
/// </summary>
internal static class LevelRecords
{
    public const string StartEvent = "level_start";
    public const string FinishEvent = "level_finish";

    public static void AddStartEntries(OrderedDictionary<string, object> record, int sceneIndex)
    {
        record.Add("level_number", sceneIndex + 1);
        record.Add("level_name", "pyramids");
        record.Add("level_count", sceneIndex + 1);
        record.Add("level_diff", "easy");
        record.Add("level_loop", 1);
        record.Add("level_random", 0);
        record.Add("level_type", "normal");
        record.Add("game_mode", "normal");
    }

    public static void AddFinishEntries(OrderedDictionary<string, object> record, int sceneIndex)
    {
        AddStartEntries(record, sceneIndex);
        // Only a win moves on to the next level, and only moving on sends this record.
        record.Add("result", "win");
        record.Add("time", 1);
        record.Add("progress", sceneIndex);
        record.Add("continue", 0);
    }
}
