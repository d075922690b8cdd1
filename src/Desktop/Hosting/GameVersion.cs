using System.Reflection;

namespace ChainDerby.Desktop.Hosting;

/// <summary>The version set once for the whole build (Directory.Build.props), as --version prints it.</summary>
internal static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
}
