using System.Runtime.InteropServices;
using IOPath = System.IO.Path;

namespace ChainDerby.Engine.Platform;

/// <summary>
/// Where the game keeps its files, by the platform's conventions: settings in the config folder,
/// records in data, analytics, F9 replays and kept-aside files in state, the log in the logs
/// folder, screenshots in the user's pictures. An override (--data-dir) puts everything in one
/// folder, and so does a missing home (./.chainderby).
/// </summary>
public sealed record GameFolders(string Config, string Data, string State, string Logs, string Screenshots)
{
    /// <summary>The one folder of earlier versions, whose files move once to their new folders.</summary>
    public string? Legacy { get; init; }

    public static GameFolders Resolve(string? overridePath) =>
        Resolve(overridePath, Environment.GetEnvironmentVariable, CurrentPlatform(), Environment.CurrentDirectory, ReadQuietly);

    internal static GameFolders Resolve(string? overridePath, Func<string, string?> environment, OSPlatform platform, string currentDirectory,
        Func<string, string?> readText)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            return OneFolder(IOPath.GetFullPath(overridePath, currentDirectory));
        }
        string? home = environment("HOME") is { } h && IOPath.IsPathRooted(h) ? h : null;
        if (platform == OSPlatform.Windows)
        {
            return environment("APPDATA") is { Length: > 0 } roaming && environment("LOCALAPPDATA") is { Length: > 0 } local
                ? Windows(IOPath.Combine(roaming, "ChainDerby"), IOPath.Combine(local, "ChainDerby"), environment("USERPROFILE"))
                : OneFolder(IOPath.Combine(currentDirectory, ".chainderby"));
        }
        if (home is null)
        {
            return OneFolder(IOPath.Combine(currentDirectory, ".chainderby"));
        }
        if (platform == OSPlatform.OSX)
        {
            string support = IOPath.Combine(home, "Library", "Application Support", "ChainDerby");
            return new GameFolders(support, support, support, IOPath.Combine(home, "Library", "Logs", "ChainDerby"),
                IOPath.Combine(home, "Pictures", "ChainDerby")) { Legacy = support };
        }
        string data = IOPath.Combine(XdgDataHome.Resolve(environment)!, "chainderby");
        string config = IOPath.Combine(Xdg(environment, "XDG_CONFIG_HOME", home, ".config"), "chainderby");
        string state = IOPath.Combine(Xdg(environment, "XDG_STATE_HOME", home, IOPath.Combine(".local", "state")), "chainderby");
        string? pictures = UserDirs.Pictures(environment, IOPath.GetDirectoryName(config)!, home, readText);
        return new GameFolders(config, data, state, state, pictures is null ? IOPath.Combine(data, "screenshots") : IOPath.Combine(pictures, "ChainDerby"))
        {
            Legacy = data,
        };
    }

    private static GameFolders Windows(string roaming, string local, string? profile) =>
        new(roaming, roaming, local, local,
            profile is { Length: > 0 } ? IOPath.Combine(profile, "Pictures", "ChainDerby") : IOPath.Combine(roaming, "screenshots"))
        {
            Legacy = roaming,
        };

    internal static GameFolders OneFolder(string path) => new(path, path, path, path, IOPath.Combine(path, "screenshots"));

    /// <summary>The XDG variable when it is an absolute path (relative ones are ignored, as the rules ask), else its usual place in home.</summary>
    private static string Xdg(Func<string, string?> environment, string variable, string home, string usual) =>
        environment(variable) is { } value && IOPath.IsPathRooted(value) ? value : IOPath.Combine(home, usual);

    private static string? ReadQuietly(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static OSPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows
        : OperatingSystem.IsMacOS() ? OSPlatform.OSX
        : OSPlatform.Linux;
}
