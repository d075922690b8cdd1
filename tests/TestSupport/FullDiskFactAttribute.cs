namespace ChainDerby.TestSupport;

/// <summary>A fact that needs a full file system of its own (<see cref="FullDisk"/>): skipped where mounting one takes rights this user lacks.</summary>
public sealed class FullDiskFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> CanMount = new(() =>
    {
        using var disk = FullDisk.TryMake();
        return disk is not null;
    });

    public FullDiskFactAttribute()
    {
        if (!CanMount.Value)
        {
            Skip = "mounting a small full file system needs root on Linux (and a system that lets it mount)";
        }
    }
}
