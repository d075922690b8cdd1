/*
 * Reads and checks the file that names the game's scenes. Read is the way to get an instance, as
 * the constructor is private, and it returns one only if it added no error to the session. An
 * instance therefore has at least one scene in List, and no name occurs twice across List and
 * Others.
 */
namespace ChainDerby.Engine.Scenes;

/// <summary>
/// content/scenes/scenes.json: { "list": [...], "others": [...] }. Each name is a file
/// scenes/&lt;name&gt;.json; the list gives the list indices 0, 1, ...; others load by name only.
/// </summary>
internal sealed class SceneList
{
    public const string File = "scenes/scenes.json";

    private static readonly string[] Keys = ["list", "others"];

    private SceneList(IReadOnlyList<string> list, IReadOnlyList<string> others)
    {
        List = list;
        Others = others;
    }

    public IReadOnlyList<string> List { get; }
    public IReadOnlyList<string> Others { get; }

    /// <summary>
    /// The listed scenes come first, then the others.
    /// </summary>
    public IEnumerable<string> All => List.Concat(Others);

    /// <summary>
    /// Names also runs each name through this, so that the path checked is the one later loaded.
    /// </summary>
    public static string SceneFile(string name) => $"scenes/{name}.json";

    /// <summary>The scene list, or null with its errors in the session.</summary>
    public static SceneList? Read(LoadSession session)
    {
        var root = session.ReadFile(File, "scene list", null, 1, "$");
        if (root is null)
        {
            return null;
        }
        var scope = new FileScope(File, session.Errors, scene: null, via: null);
        var site = new ValueSite(scope, null, "$");
        if (root.Kind != JsonItemKind.Object)
        {
            site.Expected(root, "{ \"list\": [scene names], \"others\": [scene names] }");
            return null;
        }
        // Errors are counted from here, so that any already in the session do not make this list
        // fail.
        int before = session.Errors.Count;
        JsonKeys.Check(root, site, Keys, "the scene list");
        // Shared by both calls to Names, so a scene named in "list" and again in "others" is
        // caught as a duplicate.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var list = Names(root, "list", site, seen);
        var others = Names(root, "others", site, seen);
        // Reported only if nothing else went wrong: a "list" whose single entry is invalid also
        // ends up empty, but its own error already explains that.
        if (list.Count == 0 && session.Errors.Count == before)
        {
            // The game starts on a scene of the list: without one it has nothing to start.
            site.Error(root.Member("list")?.Value ?? root, "the scene list names no level: \"list\" needs at least one scene");
        }
        return session.Errors.Count == before ? new SceneList(list, others) : null;
    }

    /// <summary>
    /// A missing key gives an empty list without an error, which makes "others" optional; Read
    /// itself insists on a scene in "list". Bad and repeated entries are reported and left out.
    /// </summary>
    private static List<string> Names(JsonItem root, string key, in ValueSite site, HashSet<string> seen)
    {
        var names = new List<string>();
        if (root.Member(key) is not { } member)
        {
            return names;
        }
        var at = site.At(key);
        if (member.Value.Kind != JsonItemKind.Array)
        {
            at.Expected(member.Value, "a list of scene names");
            return names;
        }
        for (int i = 0; i < member.Value.Items.Count; i++)
        {
            var item = member.Value.Items[i];
            // IsString is tested first because the other tests use the text. The slash test keeps
            // scenes directly in the scenes folder, so "old/track" is refused whatever the path
            // check says.
            if (!item.IsString || !ContentPath.IsValid(SceneFile(item.Text)) || item.Text.Contains('/'))
            {
                at.At(i).Expected(item, "a scene name (the file scenes/<name>.json)");
            }
            else if (!seen.Add(item.Text))
            {
                at.At(i).Error(item, $"scene \"{item.Text}\" is listed twice");
            }
            else
            {
                names.Add(item.Text);
            }
        }
        return names;
    }
}
