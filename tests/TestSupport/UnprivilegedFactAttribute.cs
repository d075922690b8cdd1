namespace ChainDerby.TestSupport;

/// <summary>A fact that needs folder permissions to bite: skipped on Windows and for root, which ignores them.</summary>
public sealed class UnprivilegedFactAttribute : FactAttribute
{
    public UnprivilegedFactAttribute()
    {
        if (OperatingSystem.IsWindows() || Environment.IsPrivilegedProcess)
        {
            Skip = "folder permissions do not stop this user (root or Windows)";
        }
    }
}
