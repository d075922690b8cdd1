/*
 * Runs ContentChecker over whole content folders and checks both its returned error count and the
 * text it prints. The shipped content must pass with no error. The other tests work in a temporary
 * folder, holding either a copy of the shipped JSON files with chosen faults or a few files
 * written from scratch, so the real content is not touched. They cover game rules such as waypoint
 * spacing, very deep template nesting, scenes that are empty or not listed, and component types
 * that cannot be placed.
 */
using ChainDerby.Engine.Scenes;
using ChainDerby.Game.Tests.Fixtures;

namespace ChainDerby.Game.Tests.Content;

public sealed class ContentCheckTests
{
    /// <summary>
    /// The assembly that holds the game's component types. It is handed to each check so that names
    /// such as GameManager in the JSON can be resolved.
    /// </summary>
    private static readonly System.Reflection.Assembly[] Assemblies = [GameAssembly.Assembly];

    [Fact]
    public void ShippedContent_HasNoErrors()
    {
        var output = new StringWriter();
        Assert.Equal(0, ContentChecker.Run(ShippedContent.Root, Assemblies, output));
        // The scene count is read from the shipped list rather than written here, so adding a
        // scene does not break the test.
        Assert.StartsWith($"content OK: {ShippedScenes.Source().AllScenes.Count} scenes", output.ToString());
    }

    /// <summary>
    /// Following ten thousand nested templates by recursion could exhaust the stack, which would
    /// end the whole test process instead of failing one test. The checker must cut the chain and
    /// report it.
    /// </summary>
    [Fact]
    public void TemplateChainTenThousandDeep_IsCutAtTheDepthBound_WithoutOverflowingTheStack()
    {
        const int count = 10_000;
        using var folder = new TempFolder();
        string chain = Path.Combine(folder.Path, "templates", "chain");
        Directory.CreateDirectory(chain);
        Directory.CreateDirectory(Path.Combine(folder.Path, "scenes"));
        File.WriteAllText(Path.Combine(folder.Path, "scenes", "scenes.json"), """{ "list": ["a"], "others": [] }""");
        File.WriteAllText(Path.Combine(folder.Path, "scenes", "a.json"), """[ { "name": "A" } ]""");
        for (int i = 0; i < count; i++)
        {
            // File t0 places t1, t1 places t2, and so on. The last one, t9999, gets an empty child
            // text, so the chain ends without naming a missing file.
            string child = i + 1 < count ? $$""", "children": [ { "template": "templates/chain/t{{i + 1}}.json" } ]""" : "";
            File.WriteAllText(Path.Combine(chain, $"t{i}.json"), $$"""{ "name": "T{{i}}"{{child}} }""");
        }

        var output = new StringWriter();
        int errors = ContentChecker.Run(folder.Path, Assemblies, output);

        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // With the bound of 32 that the message names, the limit is 10000 / 32 + 1 = 313 errors.
        // One error for every file in the chain would go far past it, so the cut must not be
        // reported again from each template.
        Assert.InRange(errors, 1, count / LoadSession.MaxTemplateDepth + 1);
        // The last line is the summary, so it is left out. Every other line must be the depth
        // error, which shows that the cut causes no errors of another kind.
        Assert.All(lines[..^1], l => Assert.Matches(@"^templates/chain/t\d+\.json:1: \$\.children\[0\]\.template: template ""templates/chain/t\d+\.json"" is placed more than 32 templates deep", l));
    }

    /// <summary>
    /// Each change leaves valid JSON with fields of the right type, so only a rule about values or
    /// about the scene as a whole can refuse it. In the second row the added hud stands before the
    /// existing one, so the message names "SpareHud" as the first. The last two rows move the same
    /// waypoint, once into a wall and once too close to its neighbour.
    /// </summary>
    public static TheoryData<string, string, string> GameContentFaults => new()
    {
        // what is changed in level1, to what, and the error the check prints
        { "\":GameManager.totalNumberOfenemies\": 2", "\":GameManager.totalNumberOfenemies\": -2", "totalNumberOfenemies must not be below 0, found the number -2" },
        { "[\n  {\n    \"template\": \"templates/hud.json\",", "[\n  { \"template\": \"templates/hud.json\", \"name\": \"SpareHud\" },\n  {\n    \"template\": \"templates/hud.json\",",
            "a second GameManager in the scene (the first is on \"SpareHud\"); a scene holds one" },
        { "{ \"name\": \"PA\", \"position\": [-50, 0, 25] }", "{ \"name\": \"PA\", \"position\": [0, 0, 131] }",
            "waypoint \"PA\" of \"PathA\" lies inside \"North\" (tagged Wall): the car on it (AIcars.path of \"CarA\") would drive into it" },
        { "{ \"name\": \"PA\", \"position\": [-50, 0, 25] }", "{ \"name\": \"PA\", \"position\": [-100, 0, 40] }",
            "waypoints \"PH\" and \"PA\" of \"PathA\" are 11.18 apart: the car on them (AIcars.path of \"CarA\") needs more than 40" },
    };

    [Theory]
    [MemberData(nameof(GameContentFaults))]
    public void LevelWithAValueThePlayCannotTake_IsRefused_WithFileLineAndPath(string from, string to, string reported)
    {
        using var folder = new TempFolder();
        ShippedContent.CopyTo(folder.Path, "*.json");
        string level = Path.Combine(folder.Path, "scenes", "level1.json");
        string text = File.ReadAllText(level);
        // Replace returns the text unchanged when it finds nothing. This check makes an edited
        // level1 show up as a row that no longer matches, not as a missing error.
        Assert.Contains(from, text);
        File.WriteAllText(level, text.Replace(from, to));

        var output = new StringWriter();
        int errors = ContentChecker.Run(folder.Path, Assemblies, output);

        // Exactly one error: the changed value must not set off others elsewhere in the content.
        Assert.Equal(1, errors);
        Assert.Matches(@"^scenes/level1\.json:\d+: \$\S*: ", output.ToString());
        Assert.Contains(reported, output.ToString());
    }

    [Fact]
    public void ListedSceneThatIsEmpty_IsRefused()
    {
        using var folder = new TempFolder();
        ShippedContent.CopyTo(folder.Path, "*.json");
        // An empty list is a valid scene text, so the refusal comes from the scene being listed as
        // a level.
        File.WriteAllText(Path.Combine(folder.Path, "scenes", "level3.json"), "[]");

        var output = new StringWriter();

        Assert.Equal(1, ContentChecker.Run(folder.Path, Assemblies, output));
        Assert.StartsWith("scenes/level3.json:1: $: the scene is empty, but scenes/scenes.json lists it as a level", output.ToString());
    }

    /// <summary>
    /// Five files get one fault each, in a scene, a material, a template, an unlisted scene and a
    /// scene with unclosed JSON. The total of five shows that no fault hides another and none is
    /// counted twice.
    /// </summary>
    [Fact]
    public void BrokenCopy_ListsEveryError_AndCountsThem()
    {
        using var folder = new TempFolder();
        string root = folder.Path;
        ShippedContent.CopyTo(root, "*.json");
        string level = Path.Combine(root, "scenes", "level1.json");
        File.WriteAllText(level, File.ReadAllText(level).Replace("\"Intensity\"", "\"Intensty\""));
        File.WriteAllText(Path.Combine(root, "materials", "wall.json"), "{ \"colour\": \"blue\" }");
        File.WriteAllText(Path.Combine(root, "templates", "spare.json"), "{ \"name\": \"Spare\", \"components\": [ { \"type\": \"Nope\" } ] }");
        File.WriteAllText(Path.Combine(root, "scenes", "forgotten.json"), "[]");
        File.WriteAllText(Path.Combine(root, "scenes", "sandbox.json"), "[ { \"name\": \"A\" ");

        var output = new StringWriter();
        int count = ContentChecker.Run(root, Assemblies, output);

        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(5, count);
        // The summary comes last and must agree with the returned count.
        Assert.Equal("content has 5 errors", lines[^1]);
        // The errors are looked up one by one, so the order in which files are checked is left
        // free.
        Assert.Contains(lines, l => l.StartsWith("scenes/level1.json:") && l.Contains("unknown field \"Intensty\" of Light"));
        Assert.Contains(lines, l => l.StartsWith("materials/wall.json:1: $.colour: expected a colour"));
        Assert.Contains(lines, l => l.StartsWith("templates/spare.json:1: $.components[0].type: unknown component type \"Nope\""));
        Assert.Contains(lines, l => l.StartsWith("scenes/forgotten.json:1: $: the scene file is not named in scenes/scenes.json"));
        Assert.Contains(lines, l => l.StartsWith("scenes/sandbox.json:1: $: invalid JSON"));
    }

    [Fact]
    public void SharedCarBehaviour_NamedAsAComponent_IsRefusedAtItsLine()
    {
        using var root = new TempFolder();
        Directory.CreateDirectory(Path.Combine(root.Path, "scenes"));
        File.WriteAllText(Path.Combine(root.Path, "scenes", "scenes.json"), "{ \"list\": [\"one\"] }");
        File.WriteAllText(Path.Combine(root.Path, "scenes", "one.json"), "[ { \"name\": \"Car\",\n  \"components\": [ { \"type\": \"CarBehaviour\" } ] } ]");

        var output = new StringWriter();

        Assert.Equal(1, ContentChecker.Run(root.Path, Assemblies, output));
        Assert.StartsWith("scenes/one.json:2: $[0].components[0].type: CarBehaviour cannot be added to an object", output.ToString());
    }
}
