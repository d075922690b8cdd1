/*
 * Climbs from the test binaries' folder until a directory holds content/scenes/scenes.json; a
 * content folder lacking that file is passed over.
 */
namespace ChainDerby.Game.Tests.Fixtures;

/// <summary>The repository's content folder, found from the test binaries upward.</summary>
internal static class ShippedContent
{
    /// <summary>
    /// Searched once per process; a failed search surfaces as a TypeInitializationException.
    /// </summary>
    public static string Root { get; } = Find();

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
        throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
    }
}
