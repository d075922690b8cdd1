/*
 * Checks text-level editing of scene files: an edit may change only the characters it is about, so
 * comments, spacing and trailing commas survive. One theory reads every shipped JSON file,
 * compares it with the loader's reading and writes each pose back unchanged. The others run small
 * command strings against Fixture through Apply, which turns a command into a SceneText call and
 * returns the resulting text. Results are compared as text or bytes, because a comparison of
 * parsed values would miss lost formatting.
 */
using System.Globalization;
using System.Numerics;
using ChainDerby.Engine.Scenes;
using ChainDerby.Engine.Scenes.Editing;

namespace ChainDerby.Engine.Tests.Editing;

public sealed class SceneTextTests
{
    /// <summary>
    /// Yields one case per JSON file under the content root, as a path relative to it. The ordinal
    /// sort keeps the case order independent of the file system's enumeration order and of the
    /// culture.
    /// </summary>
    public static TheoryData<string> ShippedFiles()
    {
        var files = new TheoryData<string>();
        foreach (string file in Directory.EnumerateFiles(ShippedContent.Root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            files.Add(ContentPath.Relative(ShippedContent.Root, file));
        }
        return files;
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void ShippedFile_ReadsAsTheLoaderReadsIt_AndEveryPoseWrittenBack_IsByteIdentical(string file)
    {
        byte[] bytes = File.ReadAllBytes(ContentPath.Full(ShippedContent.Root, file));
        var text = SceneText.Parse(SceneSave.Text(bytes));
        var loaded = JsonTree.Parse(bytes, out _, out string error) ?? throw new InvalidDataException(error);
        // Both readers must agree on the content before the write-back means anything. The
        // canonical form sorts keys and normalises numbers, so only differences in value can fail
        // here.
        Assert.Equal(loaded.Canonical(), Canonical(text.Root));

        // Each entry's pose written back as it is: nothing may change.
        var written = text;
        // The paths come from the text as first parsed, while the edits pile up in written. They
        // stay valid because writing a vector neither adds nor removes an entry.
        foreach (var (path, _) in text.Entries())
        {
            foreach (string key in (ReadOnlySpan<string>)["position", "rotation", "scale"])
            {
                // A key the entry lacks reads as null and is skipped; writing it would insert a
                // new key and break the byte comparison.
                if (written.ReadVector(path, key) is { } value)
                {
                    written = written.WithVector(path, key, value);
                }
            }
        }
        Assert.Equal(bytes, SceneSave.Bytes(written.Text));
    }

    /// <summary>
    /// The edit paths count from zero in this list: $[0] is Sun, $[1] Paths, $[2] BlockA and $[3]
    /// the floor template. PathA's children share one line and have no trailing comma, while the
    /// root list has one entry a line and a trailing comma, so both list styles are covered.
    /// Changing the layout changes what the expected parts below must say.
    /// </summary>
    private const string Fixture = """
        // A fixture scene: comments, trailing commas, lists on one line and one entry a line.
        [
          { "name": "Sun", "rotation": [50, -32, 0] },
          {
            "name": "Paths", // the loops
            "children": [
              { "name": "PathA", "children": [ { "name": "PA", "position": [-50, 0, 25] }, { "name": "PB", "position": [20, 0, 40] } ] },
            ],
          },
          { "template": "templates/arena/block.json", "name": "BlockA", "position": [10.5, 5, -3], "set": { ":MeshSlot.Asset": { "generate": "box" } } },
          { "template": "templates/arena/floor.json" },
        ]
        """;

    /// <summary>
    /// Each row holds a description for failure messages, a command for Apply, and a piece of text
    /// the result must contain. The piece includes neighbouring text, so that it also pins down
    /// commas, spaces and the place of the edit.
    /// </summary>
    public static TheoryData<string, string, string> Edits() => new()
    {
        {
            "move: only the changed numbers",
            "move $[2] 12 5 -3",
            Q("{ 'template': 'templates/arena/block.json', 'name': 'BlockA', 'position': [12, 5, -3], 'set': ")
        },
        {
            "move: a key the entry lacks goes after the ones before it in the key order",
            "move $[3] 1 0 2",
            Q("{ 'template': 'templates/arena/floor.json', 'position': [1, 0, 2] },")
        },
        {
            "turn: rotation added after the position",
            "turn $[2] 45",
            Q("'position': [10.5, 5, -3], 'rotation': [0, 45, 0], 'set': ")
        },
        {
            "turn: only y of a given rotation",
            "turn $[0] 90.25",
            Q("{ 'name': 'Sun', 'rotation': [50, 90.25, 0] },")
        },
        {
            "add: one line in the root list, like its neighbours",
            "add $ 4 { \"name\": \"New\" }",
            """
              { "template": "templates/arena/floor.json" },
              { "name": "New" },
            ]
            """
        },
        {
            "add: first in a list on one line",
            "add $[1].children[0].children 0 { \"name\": \"PZ\" }",
            Q("'children': [ { 'name': 'PZ' }, { 'name': 'PA', 'position': [-50, 0, 25] }, { 'name': 'PB',")
        },
        {
            "waypoint insert: between two in a list on one line",
            "add $[1].children[0].children 1 { \"name\": \"PC\" }",
            Q("{ 'name': 'PA', 'position': [-50, 0, 25] }, { 'name': 'PC' }, { 'name': 'PB', 'position': [20, 0, 40] } ] },")
        },
        {
            "add: last in a list on one line without a trailing comma",
            "add $[1].children[0].children 2 { \"name\": \"PC\" }",
            Q("{ 'name': 'PB', 'position': [20, 0, 40] }, { 'name': 'PC' } ] },")
        },
        {
            "add: a children list made for an entry without one",
            "add $[0].children 0 { \"name\": \"Inner\" }",
            Q("{ 'name': 'Sun', 'rotation': [50, -32, 0], 'children': [ { 'name': 'Inner' } ] },")
        },
        {
            "delete: an entry on its own lines, lines and all",
            "delete $[1]",
            """
              { "name": "Sun", "rotation": [50, -32, 0] },
              { "template": "templates/arena/block.json",
            """
        },
        {
            "delete: the first of a list on one line",
            "delete $[1].children[0].children[0]",
            Q("'children': [ { 'name': 'PB', 'position': [20, 0, 40] } ] },")
        },
        {
            "delete: the last of a list on one line, with the comma before it",
            "delete $[1].children[0].children[1]",
            Q("'children': [ { 'name': 'PA', 'position': [-50, 0, 25] } ] },")
        },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Edit_ChangesWhatItEdits_AndLeavesTheRestAsItWas(string what, string edit, string expectedPart)
    {
        var before = SceneText.Parse(Fixture);
        var after = Apply(before, edit);

        // Multi-line expected parts take their line endings from this source file, so they are
        // normalised to \n before the search.
        Assert.True(after.Text.Contains(expectedPart.ReplaceLineEndings("\n"), StringComparison.Ordinal), $"{what}:\n{after.Text}");
        // The rest is untouched: the text outside the edit is the fixture's, from both ends.
        int prefix = CommonPrefix(before.Text, after.Text);
        // Reversing both texts turns their common ending into a common prefix, so one helper
        // measures both ends.
        int suffix = CommonPrefix(Reverse(before.Text), Reverse(after.Text));
        // The untouched ends must cover the shorter text except for 120 characters of slack.
        // Moving x from 10.5 to 12 leaves "0.5" against "2" in the middle, so the ends add up to
        // one less than the shorter text's length, well inside the limit.
        Assert.True(prefix + suffix >= Math.Min(before.Text.Length, after.Text.Length) - 120, $"{what}: the edit reached too far:\n{after.Text}");
        // Containing the right piece is not enough: the whole result must still parse with the
        // loader's own parser.
        Assert.NotNull(JsonTree.Parse(SceneSave.Bytes(after.Text), out _, out string error) ?? throw new InvalidDataException(what + ": " + error));
    }

    [Fact]
    public void Edits_ThenTheirReverse_GiveTheFixtureBack_ByteForByte()
    {
        var text = SceneText.Parse(Fixture);
        // Each pair undoes itself at the same index: the item inserted at 1 is the one deleted at
        // 1. The commas and spaces added with it must go too, or the final comparison fails. The
        // three pairs cover a one-line list, a list with one entry a line, and a number.
        var edited = Apply(Apply(text, "add $[1].children[0].children 1 { \"name\": \"PC\" }"), "delete $[1].children[0].children[1]");
        edited = Apply(Apply(edited, "add $ 1 { \"name\": \"New\" }"), "delete $[1]");
        edited = Apply(Apply(edited, "move $[2] 99 5 -3"), "move $[2] 10.5 5 -3");

        Assert.Equal(Fixture, edited.Text);
    }

    [Fact]
    public void NumbersAreWrittenAsTheFilesWriteThem()
    {
        // A value that rounds to zero, such as -0.001, must lose its minus sign, whole numbers get
        // no decimal point, and 0.1f must not show the extra digits it has as a double.
        Assert.Equal(["0", "0", "12", "-3.5", "90.69", "0.1"],
            new[] { 0f, -0.001f, 12f, -3.5f, 90.69f, 0.1f }.Select(SceneText.Number));
    }

    [Fact]
    public void FileWithAByteOrderMarkAndCrLfLines_KeepsBoth()
    {
        string text = "\uFEFF[\r\n  { \"name\": \"A\" },\r\n  { \"name\": \"B\" },\r\n]\r\n";
        // Going through bytes and back first shows that encoding and decoding keep the mark, not
        // just the in-memory edit.
        var doc = SceneText.Parse(SceneSave.Text(SceneSave.Bytes(text)));

        var added = Apply(doc, "add $ 2 { \"name\": \"C\" }");

        Assert.Equal("\uFEFF[\r\n  { \"name\": \"A\" },\r\n  { \"name\": \"B\" },\r\n  { \"name\": \"C\" },\r\n]\r\n", added.Text);
        // These are the three bytes of the UTF-8 byte order mark, which must appear at the start
        // of the file.
        Assert.Equal([0xEF, 0xBB, 0xBF], SceneSave.Bytes(added.Text)[..3]);
    }

    /// <summary>
    /// Runs one command: "move path x y z", "turn path y", "add list index json" or "delete path".
    /// Any first word other than the first three is treated as a delete.
    /// </summary>
    private static SceneText Apply(SceneText text, string edit)
    {
        // An add is split into at most four words, so the JSON in the last one keeps its own
        // spaces.
        var words = edit.StartsWith("add", StringComparison.Ordinal) ? edit.Split(' ', 4) : edit.Split(' ');
        float F(int i) => float.Parse(words[i], CultureInfo.InvariantCulture);
        // A turn replaces only y: (50, -32, 0) turned to 90.25 becomes (50, 90.25, 0), and a
        // missing rotation starts from zero. A delete splits its path at the last bracket, so
        // $[1].children[0].children[1] means index 1 of the list $[1].children[0].children.
        return words[0] switch
        {
            "move" => text.WithVector(words[1], "position", new Vector3(F(2), F(3), F(4))),
            "turn" => text.WithVector(words[1], "rotation", (text.ReadVector(words[1], "rotation") ?? Vector3.Zero) with { Y = F(2) }),
            "add" => text.WithItem(words[1], int.Parse(words[2], CultureInfo.InvariantCulture), words[3]),
            _ => text.WithoutItem(words[1][..words[1].LastIndexOf('[')], int.Parse(words[1][(words[1].LastIndexOf('[') + 1)..^1], CultureInfo.InvariantCulture)),
        };
    }

    /// <summary>The loader's canonical form of a value, from its text node.</summary>
    private static string Canonical(TextNode node) => node.Kind switch
    {
        TextNodeKind.Object => "{" + string.Join(",", node.Members.OrderBy(m => m.Key, StringComparer.Ordinal)
            .Select(m => $"\"{m.Key}\":{Canonical(m.Value)}")) + "}",
        TextNodeKind.Array => "[" + string.Join(",", node.Items.Select(Canonical)) + "]",
        TextNodeKind.String => $"\"{node.Value}\"",
        TextNodeKind.Number => double.Parse(node.Value, CultureInfo.InvariantCulture).ToString("R", CultureInfo.InvariantCulture),
        _ => node.Value,
    };

    /// <summary>JSON written with single quotes, for a table easier to read.</summary>
    private static string Q(string json) => json.Replace('\'', '"');

    /// <summary>
    /// Counts equal leading characters and stops at the end of the shorter string, so an empty
    /// string gives 0.
    /// </summary>
    private static int CommonPrefix(string a, string b)
    {
        int i = 0;
        while (i < a.Length && i < b.Length && a[i] == b[i])
        {
            i++;
        }
        return i;
    }

    private static string Reverse(string s) => new([.. s.Reverse()]);
}
