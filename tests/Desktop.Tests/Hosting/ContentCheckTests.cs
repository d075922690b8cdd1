/*
 * Checks what ContentCheck.Run reports on a copy of the shipped content that each test spoils in a
 * temp folder, and what ContentHash.Of makes of the same damage. The first class counts plain
 * mistakes against the returned number and the summary line. The second builds content that could
 * block a reader or never end, so it makes those calls through SpecialFiles.Bounded. There the
 * first string of a row in Faults picks the damage in Make, and the other two say what the check
 * and the hash must answer. The last test follows a failed hash up through the launcher.
 */
using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Replay;
using ChainDerby.Desktop.Scenes;

namespace ChainDerby.Desktop.Tests.Hosting;

public sealed class ContentCheckTests
{
    [Theory]
    [InlineData(0, 0, "content OK: 5 scenes")]
    [InlineData(1, 0, "content has 1 error")]
    [InlineData(2, 1, "content has 3 errors")]
    public void Summary_CountsEveryErrorItListed_FontsIncluded(int missingFonts, int sceneErrors, string summary)
    {
        using var folder = new TempFolder();
        ShippedContent.CopyTo(folder.Path);
        // Take picks the first missingFonts of the two names, so 0 deletes none and 2 deletes
        // both.
        foreach (string font in new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf" }.Take(missingFonts))
        {
            File.Delete(Path.Combine(folder.Path, "fonts", font));
        }
        if (sceneErrors > 0)
        {
            // An unknown component type is one error, and it counts although the test changes no
            // scene to place this template. With both fonts gone that makes 2 + 1 = 3.
            File.WriteAllText(Path.Combine(folder.Path, "templates", "spare.json"), """{ "name": "Spare", "components": [ { "type": "Nope" } ] }""");
        }
        var output = new StringWriter();

        int count = ContentCheck.Run(folder.Path, output);

        var lines = output.Lines();
        Assert.Equal(missingFonts + sceneErrors, count);
        // Each line but the last is one error, so 3 errors print 4 lines and the summary is the
        // fourth.
        Assert.Equal(count, lines.Length - 1);
        Assert.StartsWith(summary, lines[^1]);
    }
}

/// <summary>Content that is not what it seems: pipes, endless devices, folder links that loop, templates that multiply. Each is named, in bounded time.</summary>
public sealed class ContentFaultTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string Content => _folder.File("content");

    /// <summary>
    /// The first string must match a case in Make word for word: one that matches none builds the
    /// fan of templates instead.
    /// </summary>
    public static TheoryData<string, string?, string?> Faults => new()
    {
        // what is in the content, what the check reports (null: content OK), what the content hash of a replay reports
        { "a pipe as a template", "templates/x.json:1: $: template file \"templates/x.json\" cannot be read: is not a regular file", "templates/x.json cannot be read: is not a regular file" },
        { "a link to /dev/zero as a template", "templates/x.json:1: $: template file \"templates/x.json\" cannot be read: is not a regular file", "templates/x.json cannot be read: is not a regular file" },
        { "a pipe as notes", null, "notes.txt cannot be read: is not a regular file" },
        { "a folder link that loops", "loop:1: $: a link to a folder", null },
        { "templates placing two of the next, 30 deep", "the file grows past 20000 objects here", null },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void ContentThatIsNotWhatItSeems_IsNamed_InBoundedTimeAndMemory(string kind, string? checkError, string? hashError)
    {
        ShippedContent.CopyTo(Content);
        // Make returns null where plain files or links are enough, and using accepts that.
        using var special = Make(kind);
        var output = new StringWriter();

        // A minute: far past a loaded machine's check of the refused fan-out, far short of what building it all would take.
        int errors = SpecialFiles.Bounded(() => ContentCheck.Run(Content, output), TimeSpan.FromMinutes(1));

        string report = output.ToString();
        if (checkError is null)
        {
            Assert.Equal(0, errors);
        }
        else
        {
            Assert.True(errors > 0, report);
            Assert.Contains(checkError, report);
        }
        // The exception is caught inside the bounded call and comes back as a value, so null means
        // the hash was made. The looping link and the fan both hash, though the check refuses
        // them.
        var hashed = SpecialFiles.Bounded(() => Record.Exception(() => ContentHash.Of(Content)));
        if (hashError is null)
        {
            Assert.Null(hashed);
        }
        else
        {
            Assert.Contains(hashError, Assert.IsType<ReplayException>(hashed).Message);
        }
    }

    [Fact]
    public void RecordingOnContentThatCannotBeHashed_FailsAtLaunch_NamingTheFile_AndLeavesNoReplay()
    {
        ShippedContent.CopyTo(Content);
        // The content check passes this pipe, as its row in Faults shows, so it is the hash taken
        // for the recording that stops the launch.
        using var special = Make("a pipe as notes");
        string replay = _folder.File("run.replay");
        var errors = new StringWriter();

        int code = SpecialFiles.Bounded(() => new GameLauncher(TextWriter.Null, errors).Launch(new LaunchOptions
        {
            Headless = true, Frames = 10, Record = replay, Content = Content, Mute = true, Analytics = false, DataDir = _folder.File("data"),
        }, GameScenes.Create(Content)));

        Assert.Equal(1, code);
        Assert.Contains("notes.txt cannot be read: is not a regular file", Assert.Single(errors.Lines()));
        Assert.False(File.Exists(replay));
    }

    private IDisposable? Make(string kind)
    {
        string template = Path.Combine(Content, "templates", "x.json");
        switch (kind)
        {
            case "a pipe as a template":
                return SpecialFiles.Make(SpecialFiles.Pipe, template);
            case "a link to /dev/zero as a template":
                return SpecialFiles.Make(SpecialFiles.LinkToAFile, template, "/dev/zero");
            case "a pipe as notes":
                return SpecialFiles.Make(SpecialFiles.Pipe, Path.Combine(Content, "notes.txt"));
            case "a folder link that loops":
                // The target is relative to the folder holding the link, so loop leads to the temp
                // folder, which holds content and with it loop again.
                Directory.CreateSymbolicLink(Path.Combine(Content, "loop"), "..");
                return null;
            default:
                // Files 0 to 28 each place the next one twice and file 29 places nothing. Built
                // from file 0 that is 1 + 2 + 4 + ... + 2^29 = 1,073,741,823 objects out of 30
                // small files, so the check has to stop at its limit of 20000.
                for (int i = 0; i < 30; i++)
                {
                    string next = i < 29
                        ? $$"""{ "template": "templates/fan/{{i + 1}}.json" }, { "template": "templates/fan/{{i + 1}}.json" }"""
                        : "";
                    Directory.CreateDirectory(Path.Combine(Content, "templates", "fan"));
                    File.WriteAllText(Path.Combine(Content, "templates", "fan", $"{i}.json"), $$"""{ "name": "Fan{{i}}", "children": [ {{next}} ] }""");
                }
                return null;
        }
    }
}
