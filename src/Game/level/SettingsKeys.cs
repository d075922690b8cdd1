using ChainDerby.Engine.Platform;

namespace ChainDerby.Game.level;

/// <summary>The keys the game keeps in the settings store.</summary>
public static class SettingsKeys
{
    /// <summary>The level the player has reached, counted from 1: the host starts on its scene.</summary>
    public const string LevelNumber = "LevelNumber";

    /// <summary>The player's wish for less motion on screen: 1 on. The looks are cut short by it.</summary>
    public const string ReduceMotion = "ReduceMotion";

    /// <summary>How the slow-motion looks play: <see cref="LooksOn"/>, <see cref="LooksShort"/> or <see cref="LooksOff"/>.</summary>
    public const string SlowMotionLooks = "SlowMotionLooks";

    public const int LooksOff = 0;
    public const int LooksShort = 1;
    public const int LooksOn = 2;

    /// <summary>
    /// Held for the run only, while an arena picked again is played: the level it is played as
    /// (its latest pass at or below the saved counter), which NEXT carries on from.
    /// </summary>
    public const string PlayedLevel = "PlayedLevel";

    /// <summary>What each key may hold: a stored value outside is a bad entry, kept aside.</summary>
    public static readonly IReadOnlyDictionary<string, SettingRange> Ranges =
        new Dictionary<string, SettingRange> { [LevelNumber] = new(1, int.MaxValue) };
}
