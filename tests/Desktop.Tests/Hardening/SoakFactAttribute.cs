namespace ChainDerby.Desktop.Tests.Hardening;

/// <summary>
/// The soak plays shipped levels to their end, as the playthroughs do: it runs when
/// CHAINDERBY_PLAYTHROUGHS is 1 and is skipped with the reason otherwise, while the levels are
/// being tuned for the autopilot to win them.
/// </summary>
public sealed class SoakFactAttribute : FactAttribute
{
    public const string Variable = "CHAINDERBY_PLAYTHROUGHS";

    public SoakFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1")
        {
            Skip = $"set {Variable}=1 to play the shipped levels to their end";
        }
    }
}
