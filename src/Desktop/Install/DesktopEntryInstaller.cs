using System.Text;
using ChainDerby.Engine.Platform;

namespace ChainDerby.Desktop.Install;

/// <summary>
/// Puts the game in the desktop's application menu: the entry and its icon go under the user's
/// own XDG data folder, and nowhere else. Removing those two files uninstalls it.
/// </summary>
internal static class DesktopEntryInstaller
{
    public const string EntryName = "chainderby.desktop";
    public const string IconName = "chainderby.png";

    /// <summary>The entry's path and the icon's path under a data folder.</summary>
    public static (string Entry, string Icon) PathsUnder(string dataHome) => (
        Path.Combine(dataHome, "applications", EntryName),
        Path.Combine(dataHome, "icons", "hicolor", $"{GameIcon.Size}x{GameIcon.Size}", "apps", IconName));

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
        var (entry, icon) = PathsUnder(dataHome);
        // A line break would end the entry's line and start another (a second Exec=): no escape is read back as one.
        if (new[] { executable, icon }.FirstOrDefault(path => path.Any(char.IsControl)) is { } unsafePath)
        {
            errors.WriteLine($"chainderby: cannot install the desktop entry: the path '{string.Concat(unsafePath.Select(c => char.IsControl(c) ? $"\\x{(int)c:X2}" : c.ToString()))}' holds a control character (a line break, a tab), which a desktop entry cannot carry.");
            return 1;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(icon)!);
            if (!GameIcon.WritePng(icon))
            {
                errors.WriteLine($"chainderby: cannot write the icon '{icon}'.");
                return 1;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(entry)!);
            File.WriteAllText(entry, EntryText(executable, icon));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"chainderby: cannot install the desktop entry under '{dataHome}': {e.Message}");
            return 1;
        }
        output.WriteLine($"installed {entry}");
        output.WriteLine($"installed {icon}");
        return 0;
    }

    /// <summary>The shipped entry with the program's and the icon's full paths in it.</summary>
    public static string EntryText(string executable, string icon)
    {
        using var stream = typeof(DesktopEntryInstaller).Assembly.GetManifestResourceStream(EntryName)
            ?? throw new InvalidOperationException($"the build lost its embedded {EntryName}");
        using var reader = new StreamReader(stream);
        var lines = reader.ReadToEnd().Split('\n').Select(line => line switch
        {
            _ when line.StartsWith("Exec=", StringComparison.Ordinal) => $"Exec={QuoteForExec(executable)}",
            _ when line.StartsWith("Icon=", StringComparison.Ordinal) => $"Icon={icon.Replace(@"\", @"\\")}",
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
