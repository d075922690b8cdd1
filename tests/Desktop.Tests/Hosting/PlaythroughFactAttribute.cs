namespace ChainDerby.Desktop.Tests.Hosting;

/// <summary>
/// A headless run that needs the autopilot to win a shipped level: runs when
/// CHAINDERBY_PLAYTHROUGHS is 1, skipped with the reason otherwise, while the levels are tuned.
/// </summary>
public sealed class PlaythroughFactAttribute : FactAttribute
{
    public PlaythroughFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("CHAINDERBY_PLAYTHROUGHS") != "1")
        {
            Skip = "set CHAINDERBY_PLAYTHROUGHS=1 to play a shipped level to its end";
        }
    }
}
