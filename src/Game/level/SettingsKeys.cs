namespace ChainDerby.Game.level;

/// <summary>The keys the game keeps in the settings store.</summary>
public static class SettingsKeys
{
    /// <summary>The level the player has reached, counted from 1: the host starts on its scene.</summary>
    public const string LevelNumber = "LevelNumber";
}
