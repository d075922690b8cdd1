namespace ChainDerby.Desktop.Tests.Window;

/// <summary>Screenshots the window tests keep to be looked at after the run.</summary>
internal static class TestShots
{
    /// <summary>Copies a screenshot to CHAINDERBY_TEST_SHOTS, when set, under name (its own by default).</summary>
    public static void Keep(string shot, string? name = null)
    {
        if (Environment.GetEnvironmentVariable("CHAINDERBY_TEST_SHOTS") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            File.Copy(shot, Path.Combine(folder, name ?? Path.GetFileName(shot)), overwrite: true);
        }
    }
}
