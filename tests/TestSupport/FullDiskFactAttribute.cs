namespace ChainDerby.TestSupport;

/// <summary>A fact that needs a full file system of its own (<see cref="FullDisk"/>): skipped where mounting one takes rights this user lacks.</summary>
public sealed class FullDiskFactAttribute : FactAttribute
{
    public FullDiskFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
        {
            Skip = "mounting a small full file system needs root on Linux";
        }
    }
}
