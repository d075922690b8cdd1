namespace ChainDerby.Desktop.Records;

/// <summary>The statistics over every arena: time played, wrecks, wins and losses, and the win streaks.</summary>
internal sealed record PlayTotals
{
    /// <summary>Seconds of play, from each level's start to its end.</summary>
    public double PlaySeconds { get; init; }

    /// <summary>Opponents wrecked.</summary>
    public int Wrecks { get; init; }

    public int Wins { get; init; }
    public int Losses { get; init; }

    /// <summary>Wins since the last loss.</summary>
    public int WinStreak { get; init; }

    public int LongestWinStreak { get; init; }

    public static readonly PlayTotals None = new();
}
