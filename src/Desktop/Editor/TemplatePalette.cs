using ChainDerby.Engine.Scenes.Editing;

namespace ChainDerby.Desktop.Editor;

/// <summary>
/// The templates the editor offers to place: those the content's scenes place more than once in
/// one scene (obstacles, dressing, pickups, the themes' walls and blocks) and every one under
/// templates/arena/; the ones the edited scene places come first. A one-per-arena template (the
/// HUD, the player's car) is left out.
/// </summary>
internal static class TemplatePalette
{
    private const string ArenaFolder = "templates/arena/";

    public static IReadOnlyList<string> Of(string contentRoot, SceneText edited)
    {
        var offered = new SortedSet<string>(StringComparer.Ordinal);
        string arena = Path.Combine(contentRoot, ArenaFolder);
        if (Directory.Exists(arena))
        {
            foreach (string file in Directory.EnumerateFiles(arena, "*.json", SearchOption.AllDirectories))
            {
                offered.Add(Path.GetRelativePath(contentRoot, file).Replace(Path.DirectorySeparatorChar, '/'));
            }
        }
        string scenes = Path.Combine(contentRoot, "scenes");
        foreach (string file in Directory.Exists(scenes) ? Directory.EnumerateFiles(scenes, "*.json") : [])
        {
            foreach (string template in PlacedMoreThanOnce(file))
            {
                offered.Add(template);
            }
        }
        var here = edited.Entries().Select(e => e.Entry.Member("template")?.Value).OfType<string>().ToHashSet(StringComparer.Ordinal);
        return [.. offered.Where(here.Contains), .. offered.Where(t => !here.Contains(t))];
    }

    private static IEnumerable<string> PlacedMoreThanOnce(string sceneFile)
    {
        SceneText text;
        try
        {
            text = SceneText.Parse(SceneSave.Read(sceneFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            // The content check reports a file it cannot read; the palette only does without it.
            return [];
        }
        return text.Entries()
            .Select(e => e.Entry.Member("template"))
            .Where(t => t is { Kind: TextNodeKind.String })
            .GroupBy(t => t!.Value)
            .Where(g => g.Count() > 1)
            .Select(g => g.Key);
    }

    /// <summary>What the palette shows for a template: its file's name, and its theme's ("wall (night)" for templates/themes/night/wall.json).</summary>
    public static string Label(string template)
    {
        var parts = template.Split('/');
        string name = Path.GetFileNameWithoutExtension(template);
        return parts is ["templates", "themes", var theme, _] ? $"{name} ({theme})" : name;
    }
}
