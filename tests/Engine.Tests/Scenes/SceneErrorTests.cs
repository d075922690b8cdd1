/*
 * Pins down how the engine reports content it refuses: which file, line and JSON path an error
 * names, and what its message says. The tests write small files through the inherited Content
 * helper, load them, and read the errors from the SceneLoadException or from the running world.
 * Scenes with a single fault are rows of one table, run by one theory. The separate tests cover
 * bytes that are not UTF-8, several errors at once, a failed load during play, faults inside a
 * template, and a broken scene list, which already fails when the source is made.
 */
using ChainDerby.Engine.Scenes;

namespace ChainDerby.Engine.Tests.Scenes;

public sealed class SceneErrorTests : ContentTest
{
    /// <summary>Broken scene files, the line of their error, and what the message must say.</summary>
    public static TheoryData<string, int, string> BrokenSnippets => new()
    {
        { "[\n  { \"name\": \"A\" \n  { \"name\": \"B\" }\n]", 3, "invalid JSON" },
        { "// nothing but a comment", 1, "invalid JSON: The input does not contain any JSON tokens" },
        // The reader quotes what follows a bad literal over several lines: the error keeps to one.
        { "[\n  { \"name\": \"A\", \"active\": tru%,\n    \"tag\": \"B\" }\n]", 2, "invalid JSON: 'tru%, \"tag\": \"B\" } ]' is an invalid JSON literal" },
        { "{ \"name\": \"A\" }", 1, "expected a list of root objects" },
        { "[\n  { \"tag\": \"Car\" }\n]", 2, "an object needs a \"name\" string" },
        { "[\n  { \"name\": \"A\",\n    \"postion\": [0, 0, 0] }\n]", 3, "unknown key \"postion\" in an object; expected one of name, tag," },
        { "[\n  { \"name\": \"A\", \"name\": \"B\" }\n]", 2, "\"name\" is given twice" },
        { "[\n  { \"name\": \"A/B\" }\n]", 2, "\"A/B\" cannot be a name" },
        { "[ { \"name\": \"A\",\n  \"components\": [\n    { \"type\": \"Nope\" } ] } ]", 3, "unknown component type \"Nope\"" },
        { "[ { \"name\": \"A\",\n  \"components\": [\n    { \"type\": \"Behaviour\" } ] } ]", 3, "Behaviour cannot be added to an object" },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"Probe\",\n    \"speedMx\": 3 } ] } ]", 2, "unknown field \"speedMx\" of Probe; expected one of Enabled, speedMax," },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"Probe\",\n    \"speedMax\": \"fast\" } ] } ]", 2, "$[0].components[0].speedMax: expected a number, found the string \"fast\"" },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"Probe\",\n    \"count\": 1.5 } ] } ]", 2, "expected a whole number, found the number 1.5" },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"Probe\",\n    \"flag\": 1 } ] } ]", 2, "expected true or false, found the number 1" },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"Probe\",\n    \"label\": null } ] } ]", 2, "expected a string, found null" },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"Probe\",\n    \"offset\": [1, 2] } ] } ]", 2, "expected a vector [x, y, z], found a list of 2" },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"Probe\",\n    \"tint\": \"red\" } ] } ]", 2, "expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found the string \"red\"" },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"Probe\",\n    \"mode\": \"Lava\" } ] } ]", 2, "expected one of Fire, Explosion, Confetti, Sparks, Smoke" },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"Probe\",\n    \"mode\": \"1\" } ] } ]", 2, "expected one of Fire" },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"Probe\",\n    \"names\": \"a\" } ] } ]", 2, "expected a list [ ... ], found the string \"a\"" },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"Probe\", \"names\": [\n    \"a\", 2] } ] } ]", 2, "$[0].components[0].names[1]: expected a string, found the number 2" },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"Probe\",\n    \"follow\": \"@Nowhere\" } ] } ]", 2, "\"@Nowhere\" refers to nothing: there is no object \"Nowhere\" at the scene's top level" },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"Probe\",\n    \"follow\": \"@A/Wheel\" } ] } ]", 2, "there is no object \"Wheel\" under \"A\"" },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"Probe\",\n    \"follow\": \"@..\" } ] } ]", 2, "\"..\" goes above \"A\", which has no parent" },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"Probe\",\n    \"follow\": \"A\" } ] } ]", 2, "expected a reference \"@Path/To/Object\"" },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"Probe\",\n    \"body\": \"@A\" } ] } ]", 2, "\"@A\": \"A\" has no RigidBody" },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"Probe\",\n    \"anyBehaviour\": \"@A:Camera\" } ] } ]", 2, "\"@A:Camera\" refers to nothing: \"A\" has no Camera" },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"Camera\" }, { \"type\": \"Probe\",\n    \"anyBehaviour\": \"@A:Camera\" } ] } ]", 2, "\"@A:Camera\" is a Camera, but the field holds a Behaviour" },
        { "[ { \"name\": \"A\" }, { \"name\": \"A\" },\n  { \"name\": \"B\", \"components\": [ { \"type\": \"Probe\", \"target\": \"@A\" } ] } ]", 2, "2 objects are named \"A\" at the scene's top level; a path needs the name to be unique" },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"Probe\",\n    \"spawn\": \"template:templates/none.json\" } ] } ]", 2, "template file \"templates/none.json\" does not exist" },
        { "[\n  { \"template\": \"templates/none.json\" } ]", 2, "template file \"templates/none.json\" does not exist" },
        { "[\n  { \"template\": \"../outside.json\" } ]", 2, "\"../outside.json\" is not a content path" },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"Probe\",\n    \"paint\": \"material:materials/none.json\" } ] } ]", 2, "material file \"materials/none.json\" does not exist" },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"Probe\",\n    \"paint\": { \"color\": \"#FFFFFF\" } } ] } ]", 2, "unknown key \"color\" in a material; expected one of name, colour, transparent, emission" },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"Probe\", \"shape\": { \"generate\": \"box\",\n    \"sise\": [1, 1, 1] } } ] } ]", 2, "unknown argument \"sise\" for mesh generator \"box\"" },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"Probe\", \"shape\":\n    { \"generate\": \"blob\" } } ] } ]", 2, "expected the name of a mesh generator (box" },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"Probe\", \"shape\":\n    { \"generate\": \"probeTwin\" } } ] } ]", 2, "mesh generator \"probeTwin\" is ambiguous" },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"Probe\", \"shape\": { \"generate\": \"box\",\n    \"size\": 2 } } ] } ]", 1, "mesh generator \"box\": 'size' must be a vector" },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"Probe\" }, { \"type\": \"Button\", \"ClickActions\": [\n    { \"call\": \"@A:Probe.Nope\" } ] } ] } ]", 2, "Probe has no public operation Nope() without arguments" },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"Button\", \"ClickActions\": [\n    { \"call\": \"@A.Ping\" } ] } ] } ]", 2, "expected \"@Path:Type.Method\"" },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"Button\", \"ClickActions\": [\n    { \"object\": \"@A\" } ] } ] } ]", 2, "an object-active action needs \"active\": true or false" },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"Button\", \"ClickActions\": [\n    { \"hide\": \"@A\" } ] } ] } ]", 2, "expected a click action { \"call\"" },
        // Numbers a float cannot hold would reach the physics as infinity.
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"Probe\",\n    \"speedMax\": 1e39 } ] } ]", 2, "$[0].components[0].speedMax: expected a number within ±3.4e38, found the number 1e39" },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"Probe\",\n    \"ratio\": -1e309 } ] } ]", 2, "$[0].components[0].ratio: expected a number within ±3.4e38, found the number -1e309" },
        { "[ { \"name\": \"A\",\n  \"position\": [0, 1e309, 0] } ]", 2, "$[0].position[1]: expected a number within ±3.4e38, found the number 1e309" },
        { "[ { \"name\": \"A\",\n  \"scale\": [1, 1, 4e38] } ]", 2, "$[0].scale[2]: expected a number within ±3.4e38" },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"Probe\", \"shape\": { \"generate\": \"box\",\n    \"size\": [1, 1e39, 1] } } ] } ]", 2, "$[0].components[0].shape.size: expected a number within ±3.4e38, a vector [x, y, z] of them" },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"RigidBody\",\n    \"Mass\": 1e39 } ] } ]", 2, "Mass: expected a number within ±3.4e38" },
        // Values of the right type that the physics cannot take.
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"RigidBody\",\n    \"Mass\": 0 } ] } ]", 2, "$[0].components[0].Mass: Mass must be above 0, found the number 0" },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"RigidBody\",\n    \"Mass\": -5 } ] } ]", 2, "Mass must be above 0, found the number -5" },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"RigidBody\" },\n    { \"type\": \"RigidBody\" } ] } ]", 2, "$[0].components[1].type: a second RigidBody on \"A\": an object holds one" },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"BoxCollider\",\n    \"Size\": [1, -1, 1] } ] } ]", 2, "$[0].components[0].Size: Size must be above 0, found a list of 3" },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"BoxCollider\",\n    \"Size\": [2, 0, 2] } ] } ]", 2, "$[0].components[0].Size: Size must be above 0, found a list of 3" },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"SphereCollider\",\n    \"Radius\": 0 } ] } ]", 2, "Radius must be above 0, found the number 0" },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"SphereCollider\",\n    \"Radius\": -0.5 } ] } ]", 2, "Radius must be above 0, found the number -0.5" },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"CapsuleCollider\",\n    \"Height\": -2 } ] } ]", 2, "Height must not be below 0" },
        { "[ { \"name\": \"CamA\", \"components\": [ { \"type\": \"Camera\" } ] },\n  { \"name\": \"CamB\", \"components\": [ { \"type\": \"Camera\" } ] } ]", 2, "$[1]: a second main Camera in the scene (the first is on \"CamA\"); a scene holds one" },
        { "[ { \"name\": \"B\", \"components\": [ { \"type\": \"RigidBody\" } ] },\n  { \"name\": \"C\", \"components\": [ { \"type\": \"Chain\", \"From\": \"@B\" } ] } ]", 2, "$[1]: Chain.To of \"C\" is not set, and the Chain cannot work without it" },
        { "[ { \"name\": \"A\",\n  \"scale\": [1, 0, 1], \"components\": [ { \"type\": \"RigidBody\" } ] } ]", 2, "$[0].scale: \"A\" has a body and a scale of 0, so it would take part in nothing" },
    };

    /// <summary>
    /// Each row goes through the same four checks. The number rows use two sizes on purpose: 1e39
    /// fits a double but is above the largest float, about 3.4e38, while 1e309 is beyond a double
    /// as well, and both must end in the same range message rather than in infinity. The expected
    /// text is only a part of the message, so a row can stop before a long list of allowed names.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenSnippets))]
    public void BrokenScene_ReportsItsErrorWithFileLineAndPath(string scene, int line, string message)
    {
        // Single also guards against follow-on errors: one fault in the scene must give one error,
        // not a second one caused by the first.
        var error = Assert.Single(Content.LoadFails(scene).Errors);
        Assert.Equal("scenes/test.json", error.File);
        Assert.Equal(line, error.Line);
        // The whole printed error is searched, not just its Message, because some rows include the
        // JSON path, as in "$[0].components[0].speedMax: expected a number".
        Assert.Contains(message, error.ToString());
    }

    /// <summary>
    /// The three cases break the scene list, the scene and the template it places, so bad bytes
    /// must be noticed at every step of the same load.
    /// </summary>
    [Theory]
    [InlineData("scenes/scenes.json")]
    [InlineData("scenes/test.json")]
    [InlineData("templates/car.json")]
    public void FileThatIsNotUtf8_IsReported_WithTheByteWhereItBreaks(string file)
    {
        // Both files are valid and on a single line. The damage is done afterwards to one of them
        // or to the scene list, so the load reaches the damaged file through the others.
        Content.Write("templates/car.json", """{ "name": "Car" }""");
        Content.Write("scenes/test.json", """[ { "template": "templates/car.json" } ]""");
        string path = Path.Combine(Content.Root, file);
        var bytes = File.ReadAllBytes(path).ToList();
        // The position just after the first quote lies inside a JSON string. In the template, {
        // "name", the quote is byte 2, so at is 3; in the scene, [ { "template", the quote is byte
        // 4, so at is 5.
        int at = bytes.IndexOf((byte)'"') + 1;
        // 0xC3 opens a two-byte UTF-8 sequence, whose second byte must lie from 0x80 to 0xBF. 0x28
        // does not, so decoding breaks at the first inserted byte, whose offset from zero is at.
        bytes.InsertRange(at, [0xC3, 0x28]);
        // The bytes are written directly, since writing them as text would encode them again and
        // give valid UTF-8.
        File.WriteAllBytes(path, [.. bytes]);

        // Making the runtime is inside the lambda too, because a broken scene list can already
        // throw while the source is made, before any scene is asked for.
        var failure = Assert.Throws<SceneLoadException>(() => Content.NewRuntime().LoadSceneNow("test"));

        // A template error may end in " (used at ...)", naming the scene that places it. The split
        // drops that ending, so one expected text serves all three files.
        Assert.Equal($"{file}:1: $: not valid UTF-8 at byte {at}", Assert.Single(failure.Errors).ToString().Split(" (used at")[0]);
    }

    /// <summary>
    /// A load must not stop at its first error: an author gets the full list in one go, and the
    /// runtime keeps the scene it had.
    /// </summary>
    [Fact]
    public void BrokenScene_ReportsEveryErrorTogether_AndDoesNotStart()
    {
        var runtime = Content.NewRuntime();
        Content.Write("scenes/test.json", """
            [
              { "name": "A", "components": [
                { "type": "Nope" },
                { "type": "Probe", "speedMax": "x", "follow": "@Gone" },
              ] },
              { "name": "B", "postion": [0, 0, 0] },
            ]
            """);
        // Taken before the load, so that the last check can tell whether the failed load replaced
        // it.
        var before = runtime.Scene;

        var failure = Assert.Throws<SceneLoadException>(() => runtime.LoadSceneNow("test"));

        // The sequence is compared in order, so the errors must come sorted by line. The 4 appears
        // twice because a bad field does not keep the next field of the same component from being
        // checked.
        Assert.Equal([3, 4, 4, 6], failure.Errors.Select(e => e.Line));
        Assert.Contains("scene 'test' has 4 errors", failure.Message);
        Assert.Contains("scenes/test.json:4: $[0].components[1].follow: \"@Gone\" refers to nothing", failure.Message);
        Assert.Same(before, runtime.Scene);
    }

    /// <summary>
    /// LoadSceneNow throws to its caller, but a load asked for with LoadScene while the game runs
    /// must not end the game: the failure goes to the world's error output instead.
    /// </summary>
    [Fact]
    public void BrokenScene_DuringPlay_IsReportedAndTheCurrentSceneGoesOn()
    {
        var world = new TestWorld(Content.NewRuntime());
        var scene = Content.Load("""[ { "name": "A" } ]""", world.Runtime);
        // Written after the good scene is loaded, so only the next load meets the fault: a name
        // that is a number counts as no name string.
        Content.Write("scenes/test.json", """[ { "name": 3 } ]""");

        world.Runtime.LoadScene("test");
        // A frame is run before the checks, and it must pass without an exception even though the
        // load fails.
        world.Frame();

        // Identity is compared, not content: a scene rebuilt from the same text would not do.
        Assert.Same(scene, world.Scene);
        Assert.Contains("scenes/test.json:1: $[0]: an object needs a \"name\" string", world.Errors.ToString());
    }

    /// <summary>
    /// One load with a fault on each side of a template placement. A fault in the template's own
    /// text belongs to the template file, with the place of use added; a fault in the "set" values
    /// belongs to the scene that wrote them.
    /// </summary>
    [Fact]
    public void ErrorInATemplate_NamesTheTemplateAndThePlaceThatUsesIt()
    {
        Content.Write("templates/car.json", """
            {
              "name": "Car",
              "components": [ { "type": "Probe", "speedMax": true } ],
            }
            """);
        var errors = Content.LoadFails("""
            [
              { "template": "templates/car.json", "name": "CarA",
                "set": { "Body:Probe.speedMax": 3 } },
            ]
            """).Errors;

        Assert.Equal(2, errors.Count);
        Assert.Equal("templates/car.json:3: $.components[0].speedMax: expected a number, found true (used at scenes/test.json:2)", errors[0].ToString());
        Assert.Equal("scenes/test.json", errors[1].File);
        Assert.Equal(3, errors[1].Line);
        Assert.Contains("there is no object \"Body\" under \"CarA\" in template templates/car.json", errors[1].Message);
    }

    /// <summary>
    /// A missing "list" and an empty one are both refused. The scene under "others" does not count
    /// as a level, so it cannot make up for them.
    /// </summary>
    [Theory]
    [InlineData("""{ "others": ["test"] }""")]
    [InlineData("""{ "list": [], "others": ["test"] }""")]
    public void SceneListWithNoLevel_FailsWhenTheSourceIsMade(string list)
    {
        Content.Write("scenes/scenes.json", list);
        var failure = Assert.Throws<SceneLoadException>(() => Content.Source());
        // The prefix ends at "$", so the path may name the root or something below it.
        Assert.StartsWith("scenes/scenes.json:1: $", Assert.Single(failure.Errors).ToString());
        Assert.Contains("the scene list names no level", failure.Message);
    }

    [Fact]
    public void BrokenSceneList_FailsWhenTheSourceIsMade()
    {
        // Three faults are planted: a level named twice, a level that is a number, and the unknown
        // key "extra". All must be reported together, and against the list file itself.
        Content.Write("scenes/scenes.json", """{ "list": ["a", "a", 3], "extra": [] }""");
        var failure = Assert.Throws<SceneLoadException>(() => Content.Source());
        Assert.Equal(3, failure.Errors.Count);
        Assert.All(failure.Errors, e => Assert.Equal("scenes/scenes.json", e.File));
    }
}
