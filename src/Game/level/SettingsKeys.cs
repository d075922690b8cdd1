using ChainDerby.Engine.Platform;

namespace ChainDerby.Game.level;

/// <summary>The keys the game keeps in the settings store.</summary>
public static class SettingsKeys
{
    /// <summary>The level the player has reached, counted from 1: the host starts on its scene.</summary>
    public const string LevelNumber = "LevelNumber";

    /// <summary>
    /// Held for the run only, while an arena picked again is played: the level it is played as
    /// (its latest pass at or below the saved counter), which NEXT carries on from.
    /// </summary>
    public const string PlayedLevel = "PlayedLevel";

    /// <summary>What each key may hold: a stored value outside is a bad entry, kept aside.</summary>
    public static readonly IReadOnlyDictionary<string, SettingRange> Ranges =
        new Dictionary<string, SettingRange> { [LevelNumber] = new(1, int.MaxValue) };
}
