using System.Text;
using ChainDerby.Engine.Platform;

namespace ChainDerby.Desktop.Install;

/// <summary>
/// Puts the game in the desktop's application menu: the entry and its icon go under the user's
/// own XDG data folder, and nowhere else. Removing those files uninstalls it.
/// </summary>
internal static class DesktopEntryInstaller
{
    public const string EntryName = "chainderby.desktop";
    public const string IconName = "chainderby.png";

    /// <summary>The entry's path and the icons' paths (one a size) under a data folder.</summary>
    public static (string Entry, string[] Icons) PathsUnder(string dataHome) => (
        Path.Combine(dataHome, "applications", EntryName),
        [.. GameIcon.Sizes.Select(size => IconUnder(dataHome, size))]);

    private static string IconUnder(string dataHome, int size) => Path.Combine(dataHome, "icons", "hicolor", $"{size}x{size}", "apps", IconName);

    /// <summary>Writes the entry to start <paramref name="executable"/>; returns the exit code.</summary>
    public static int Install(string executable, Func<string, string?> environment, TextWriter output, TextWriter errors)
    {
        if (!OperatingSystem.IsLinux())
        {
            errors.WriteLine("chainderby: --install-desktop-entry is for Linux desktops; elsewhere start chainderby from its folder.");
            return 1;
        }
        if (!File.Exists(executable))
        {
            errors.WriteLine($"chainderby: cannot install the desktop entry: there is no program at '{executable}' for it to start.");
            return 1;
        }
        if (XdgDataHome.Resolve(environment) is not { } dataHome)
        {
            errors.WriteLine("chainderby: cannot install the desktop entry: neither XDG_DATA_HOME nor HOME is an absolute path.");
            return 1;
        }
        var (entry, icons) = PathsUnder(dataHome);
        // A line break would end the entry's line and start another (a second Exec=): no escape is read back as one.
        if (new[] { executable, entry }.FirstOrDefault(path => path.Any(char.IsControl)) is { } unsafePath)
        {
            errors.WriteLine($"chainderby: cannot install the desktop entry: the path '{string.Concat(unsafePath.Select(c => char.IsControl(c) ? $"\\x{(int)c:X2}" : c.ToString()))}' holds a control character (a line break, a tab), which a desktop entry cannot carry.");
            return 1;
        }
        try
        {
            foreach (int size in GameIcon.Sizes)
            {
                string icon = IconUnder(dataHome, size);
                Directory.CreateDirectory(Path.GetDirectoryName(icon)!);
                File.WriteAllBytes(icon, GameIcon.Png(size));
            }
            Directory.CreateDirectory(Path.GetDirectoryName(entry)!);
            File.WriteAllText(entry, EntryText(executable));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"chainderby: cannot install the desktop entry under '{dataHome}': {e.Message}");
            return 1;
        }
        output.WriteLine($"installed {entry}");
        foreach (string icon in icons)
        {
            output.WriteLine($"installed {icon}");
        }
        return 0;
    }

    /// <summary>The shipped entry with the program's full path in it; the icon is found by its name in the user's icon theme.</summary>
    public static string EntryText(string executable)
    {
        using var stream = typeof(DesktopEntryInstaller).Assembly.GetManifestResourceStream(EntryName)
            ?? throw new InvalidOperationException($"the build lost its embedded {EntryName}");
        using var reader = new StreamReader(stream);
        var lines = reader.ReadToEnd().Split('\n').Select(line => line switch
        {
            _ when line.StartsWith("Exec=", StringComparison.Ordinal) => $"Exec={QuoteForExec(executable)}",
            _ => line,
        });
        return string.Join('\n', lines);
    }

    // An entry's value is unescaped twice: as a string (\\ is one backslash), then as a quoted
    // argument (\ before " ` $ \); and % starts a field code unless doubled.
    private static string QuoteForExec(string path)
    {
        var quoted = new StringBuilder("\"");
        foreach (char c in path)
        {
            quoted.Append(c switch
            {
                '\\' => @"\\\\",
                '"' or '`' or '$' => @"\\" + c,
                '%' => "%%",
                _ => c.ToString(),
            });
        }
        return quoted.Append('"').ToString();
    }
}
