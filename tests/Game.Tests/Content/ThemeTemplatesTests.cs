/*
 * Compares theme templates with the arena templates they are based on, by building both and
 * comparing a text description of the result. For each theme piece, one scene places the piece and
 * another places its arena template with the piece's "set" values written in place, both at the
 * same position. Built writes such a scene into a temporary content copy, loads it and describes
 * every object through Describe and Value. Text is compared because the two loads create separate
 * objects, which could not be equal by identity.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Rendering;
using ChainDerby.Engine.Scenes;

namespace ChainDerby.Game.Tests.Content;

/// <summary>
/// A theme's pieces are the arena templates with the theme's look set: placing one builds exactly
/// what placing the arena template with those values set in place builds, so moving an arena onto
/// its theme changes nothing in play.
/// </summary>
public sealed class ThemeTemplatesTests : IDisposable
{
    private readonly TempFolder _content = new();

    public ThemeTemplatesTests() => ShippedContent.CopyTo(_content.Path);

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The cases are read from the folder, so a new theme piece is tested without a change here.
    /// Paths are made relative with forward slashes, the form in which a scene names a template,
    /// and ordinal sorting keeps the case order the same on each machine.
    /// </summary>
    public static TheoryData<string> ThemePieces =>
    [
        .. Directory.EnumerateFiles(Path.Combine(ShippedContent.Root, "templates", "themes"), "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(ShippedContent.Root, f).Replace('\\', '/')).Order(StringComparer.Ordinal),
    ];

    [Theory]
    [MemberData(nameof(ThemePieces))]
    public void APlacedThemePiece_BuildsWhatItsArenaTemplateWithTheThemesValuesBuilds(string piece)
    {
        // Content files may hold comments and trailing commas, which JsonNode.Parse refuses by
        // default.
        var theme = JsonNode.Parse(File.ReadAllText(Path.Combine(_content.Path, piece)), documentOptions: new JsonDocumentOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        })!.AsObject();
        // A JsonNode can have only one parent, and adding one that already has a parent throws. So
        // "template" and "set" are cloned out of the theme, and Placed makes a new array for each
        // placement. A piece must have both keys, or this line throws.
        var inPlace = new JsonObject { ["template"] = theme["template"]!.DeepClone(), ["set"] = theme["set"]!.DeepClone(), ["position"] = Placed() };
        var themed = new JsonObject { ["template"] = piece, ["position"] = Placed() };

        Assert.Equal(Built(inPlace), Built(themed));
    }

    private static JsonArray Placed() => [12.5, 3, -40];

    /// <summary>
    /// Overwrites the same two files on each call, so calls must follow one another. The source and
    /// world are new each time, so nothing from the first scene carries over. The placement becomes
    /// part of a new array and cannot be passed in a second time.
    /// </summary>
    private string Built(JsonObject placement)
    {
        string scenes = Path.Combine(_content.Path, "scenes");
        File.WriteAllText(Path.Combine(scenes, "piece.json"), new JsonArray(placement).ToJsonString());
        File.WriteAllText(Path.Combine(scenes, "scenes.json"), """{ "list": ["piece"] }""");
        var world = new TestWorld(new SceneFileSource(_content.Path, [GameAssembly.Assembly]));
        // The list just written holds only "piece", so index 0 is that scene.
        world.Runtime.LoadSceneNow(0);
        var text = new StringBuilder();
        foreach (var root in world.Scene.RootObjects)
        {
            Describe(root, "", text);
        }
        return text.ToString();
    }

    /// <summary>Every object's place and every component's fields, meshes by their vertices and materials by their colour.</summary>
    private static void Describe(SceneObject obj, string path, StringBuilder text)
    {
        // Names are joined on the way down, as in "/Car/Wheel", so an object under the wrong
        // parent gives a different text.
        path += "/" + obj.Name;
        var t = obj.Transform;
        text.AppendLine($"{path} {obj.Tag} {obj.Active} {t.LocalPosition} {t.LocalRotation} {t.LocalScale}");
        foreach (var component in obj.Components)
        {
            text.Append("  ").Append(component.GetType().Name);
            // Reading fields by reflection includes non-public ones, so a new field on a component
            // is compared without a change here.
            foreach (var field in component.GetType().GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance))
            {
                text.Append(' ').Append(field.Name).Append('=').Append(Value(field.GetValue(component)));
            }
            text.AppendLine();
        }
        foreach (var child in t.Children)
        {
            Describe(child.SceneObject, path, text);
        }
    }

    /// <summary>
    /// Turns a field into text that is equal for equal content in two separate loads. Objects and
    /// components are given by name only, not described again, so references that point at each
    /// other cannot recurse without end. Strings are kept out of the list case, which would split
    /// them into characters. A list holding null and object A becomes "[null, object A]".
    /// </summary>
    private static string Value(object? value) => value switch
    {
        null => "null",
        Mesh mesh => $"mesh({string.Join(' ', mesh.Vertices)})",
        Material material => $"material({material.Name} {material.Colour})",
        SceneObject obj => "object " + obj.Name,
        Component component => $"{component.GetType().Name} on {component.SceneObject.Name}",
        System.Collections.IEnumerable items and not string => "[" + string.Join(", ", items.Cast<object?>().Select(Value)) + "]",
        _ => value.ToString() ?? "",
    };
}
