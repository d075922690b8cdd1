namespace ChainDerby.Desktop.Ui;

/// <summary>The settings keys that change how the game is drawn (ints, 0 or 1), never how it plays.</summary>
internal static class LookSettings
{
    /// <summary>1 once the player has started a level past the how-to-play card.</summary>
    public const string HowToPlaySeen = "HowToPlaySeen";

    /// <summary>1: no camera shake.</summary>
    public const string ReduceMotion = "ReduceMotion";

    /// <summary>1: opponents' markers and health bars differ by shape and pattern, not hue alone.</summary>
    public const string ColourBlindSafe = "ColourBlindSafe";
}
