namespace ChainDerby.Desktop.Tests.Hardening;

/// <summary>
/// The soak: runs when CHAINDERBY_SOAK is 1, skipped with the reason otherwise, until the
/// autopilot wins eight levels in a row within its frame budget.
/// </summary>
public sealed class SoakFactAttribute : FactAttribute
{
    public const string Variable = "CHAINDERBY_SOAK";

    public SoakFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1")
        {
            Skip = $"set {Variable}=1 to soak: the autopilot plays eight levels in a row (a few minutes)";
        }
    }
}
