using System.Runtime.InteropServices;
using IOPath = System.IO.Path;

namespace ChainDerby.Engine.Platform;

/// <summary>The per-user folder that holds settings and analytics; an override (--data-dir) wins.</summary>
public sealed class DataFolder
{
    private DataFolder(string path, string? problem)
    {
        Path = path;
        Problem = problem;
    }

    public string Path { get; }

    /// <summary>Why the folder could not be created or written, or null when it can.</summary>
    internal string? Problem { get; }

    public bool IsAvailable => Problem is null;

    public string FilePath(string fileName) => IOPath.Combine(Path, fileName);

    /// <summary>
    /// Resolves and creates the folder, and checks that a file can be written in it. A folder
    /// that cannot be created or written is one warning line: the game goes on without keeping
    /// settings or analytics.
    /// </summary>
    public static DataFolder Create(string? overridePath, TextWriter warnings)
    {
        string path = Resolve(overridePath);
        string step = "create";
        try
        {
            Directory.CreateDirectory(path);
            step = "write to";
            using (new FileStream(IOPath.Combine(path, $".write-check-{Guid.NewGuid():N}"), FileMode.CreateNew,
                FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return new DataFolder(path, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            warnings.WriteLine($"warning: cannot {step} the data folder '{path}': {e.Message}; settings and analytics will not be kept");
            return new DataFolder(path, e.Message);
        }
    }

    internal static string Resolve(string? overridePath) =>
        Resolve(overridePath, Environment.GetEnvironmentVariable, CurrentPlatform(), Environment.CurrentDirectory);

    internal static string Resolve(string? overridePath, Func<string, string?> environment, OSPlatform platform, string currentDirectory)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            return IOPath.GetFullPath(overridePath, currentDirectory);
        }
        return UserFolder(environment, platform) ?? IOPath.Combine(currentDirectory, ".chainderby");
    }

    private static string? UserFolder(Func<string, string?> environment, OSPlatform platform)
    {
        if (platform == OSPlatform.Windows)
        {
            return environment("APPDATA") is { Length: > 0 } appData ? IOPath.Combine(appData, "ChainDerby") : null;
        }
        if (platform == OSPlatform.OSX)
        {
            return environment("HOME") is { } home && IOPath.IsPathRooted(home)
                ? IOPath.Combine(home, "Library", "Application Support", "ChainDerby")
                : null;
        }
        return XdgDataHome.Resolve(environment) is { } dataHome ? IOPath.Combine(dataHome, "chainderby") : null;
    }

    private static OSPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows
        : OperatingSystem.IsMacOS() ? OSPlatform.OSX
        : OSPlatform.Linux;
}
