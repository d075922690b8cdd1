namespace ChainDerby.Engine.Platform;

/// <summary>
/// The user's named folders of a freedesktop system, read as xdg-user-dir reads them: the
/// user-dirs.dirs file of the config home, else the variable; a folder set to home itself is none.
/// </summary>
internal static class UserDirs
{
    public static string? Pictures(Func<string, string?> environment, string configHome, string home, Func<string, string?> readText) =>
        Folder("XDG_PICTURES_DIR", environment, configHome, home, readText);

    private static string? Folder(string name, Func<string, string?> environment, string configHome, string home, Func<string, string?> readText)
    {
        string? value = readText(Path.Combine(configHome, "user-dirs.dirs")) is { } file ? FromFile(file, name) : null;
        value ??= environment(name);
        if (value is null)
        {
            return null;
        }
        if (value.StartsWith("$HOME", StringComparison.Ordinal))
        {
            value = home + value[5..];
        }
        if (!Path.IsPathRooted(value))
        {
            return null;
        }
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(value));
        return full == Path.TrimEndingDirectorySeparator(home) ? null : full;
    }

    /// <summary>The value of a NAME="..." line, the last one winning, as the shell that sources the file would have it.</summary>
    private static string? FromFile(string file, string name)
    {
        string? value = null;
        foreach (string raw in file.Split('\n'))
        {
            string line = raw.Trim();
            if (line.StartsWith(name + "=\"", StringComparison.Ordinal) && line.EndsWith('"') && line.Length > name.Length + 2)
            {
                value = line[(name.Length + 2)..^1];
            }
        }
        return value;
    }
}
