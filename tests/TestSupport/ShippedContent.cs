using ChainDerby.Engine.Scenes;

namespace ChainDerby.TestSupport;

/// <summary>
/// The shipped content folder: the nearest one at or above the test binaries, which is the copy
/// beside the program where the tests are built with it, and the repository's otherwise.
/// </summary>
public static class ShippedContent
{
    public static string Root { get; } = Find();

    /// <summary>The levels, as the scene list names them, in its order.</summary>
    public static IReadOnlyList<string> Levels => ListedIn(Root);

    /// <summary>The scene list of a content folder.</summary>
    public static IReadOnlyList<string> ListedIn(string contentRoot) => new SceneFileSource(contentRoot, []).ListedScenes;

    /// <summary>A copy of the shipped files that match the pattern, at target, for a test to break.</summary>
    public static void CopyTo(string target, string pattern = "*")
    {
        foreach (string file in Directory.EnumerateFiles(Root, pattern, SearchOption.AllDirectories))
        {
            string copy = Path.Combine(target, Path.GetRelativePath(Root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string content = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(content, "scenes", "scenes.json")))
            {
                return content;
            }
        }
        throw new DirectoryNotFoundException("no content folder at or above " + AppContext.BaseDirectory);
    }
}
