namespace ChainDerby.Desktop.Hosting;

/// <summary>The per-user folder for settings, analytics and screenshots.</summary>
internal static class DataFolder
{
    public const string AppName = "chainderby";

    /// <summary>--data-dir, else $XDG_DATA_HOME/chainderby, else ~/.local/share/chainderby (the usual folder elsewhere).</summary>
    public static string Resolve(string? overridePath, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            return Path.GetFullPath(overridePath);
        }
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            string? xdg = environment("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            {
                return Path.Combine(xdg, AppName);
            }
            string? home = environment("HOME");
            if (!string.IsNullOrWhiteSpace(home))
            {
                return Path.Combine(home, ".local", "share", AppName);
            }
        }
        else
        {
            string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            if (!string.IsNullOrWhiteSpace(local))
            {
                return Path.Combine(local, AppName);
            }
        }
        // No home at all (a bare service account): the working folder still keeps the settings.
        return Path.Combine(Environment.CurrentDirectory, "." + AppName);
    }
}
