namespace ChainDerby.Desktop.Records;

/// <summary>One arena's records: the best of its wins, the most it saw wrecked, and how often it was won and lost.</summary>
internal sealed record ArenaRecord
{
    /// <summary>The fastest win in seconds of play; null before the first win.</summary>
    public double? BestSeconds { get; init; }

    /// <summary>The fewest ball hits the player's car took in a win; null before the first win.</summary>
    public int? FewestHitsTaken { get; init; }

    /// <summary>The most opponents wrecked in one run, won or lost.</summary>
    public int MostWrecked { get; init; }

    /// <summary>The most stars of a win, 0 before the first.</summary>
    public int BestStars { get; init; }

    public int Wins { get; init; }
    public int Losses { get; init; }

    public static readonly ArenaRecord None = new();
}
