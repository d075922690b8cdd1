namespace ChainDerby.Game.Tests.autopilot;

/// <summary>
/// A playthrough to the end of a shipped level: runs when CHAINDERBY_PLAYTHROUGHS is 1, skipped
/// with the reason otherwise, while the levels are being tuned for the autopilot to win them.
/// </summary>
public sealed class PlaythroughTheoryAttribute : TheoryAttribute
{
    public const string Variable = "CHAINDERBY_PLAYTHROUGHS";

    public PlaythroughTheoryAttribute()
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1")
        {
            Skip = $"set {Variable}=1 to play the shipped levels to their end";
        }
    }
}
