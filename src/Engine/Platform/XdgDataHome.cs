namespace ChainDerby.Engine.Platform;

/// <summary>The user's own data folder on a freedesktop system: $XDG_DATA_HOME, else ~/.local/share.</summary>
public static class XdgDataHome
{
    /// <summary>The folder, or null when neither variable gives an absolute path.</summary>
    public static string? Resolve(Func<string, string?> environment)
    {
        // Relative values are ignored, as the XDG rules ask: they would move with the working directory.
        if (environment("XDG_DATA_HOME") is { } xdg && Path.IsPathRooted(xdg))
        {
            return xdg;
        }
        return environment("HOME") is { } home && Path.IsPathRooted(home) ? Path.Combine(home, ".local", "share") : null;
    }
}
