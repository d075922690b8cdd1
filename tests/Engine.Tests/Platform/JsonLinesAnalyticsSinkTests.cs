/*
 * Checks the analytics sink, which appends each event to a file as one line of JSON. The tests
 * read the file back to check its format, its rotation into analytics.1.jsonl, and its recovery
 * from a cut line or a full disk. Failures must never reach the caller: they show up only as text
 * in the shared _warnings writer, one line for each run of failures. The last test lets many sinks
 * write to one path at the same time.
 */
using System.Globalization;
using System.Text.Json;
using ChainDerby.Engine.Platform;

namespace ChainDerby.Engine.Tests.Platform;

public sealed class JsonLinesAnalyticsSinkTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees another's
    /// folder or warnings.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly StringWriter _warnings = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Write_AppendsOneLinePerEvent_WithUtcTime_NameAndParametersInTheirOrder()
    {
        string path = _folder.File(JsonLinesAnalyticsSink.FileName);
        var sink = new JsonLinesAnalyticsSink(path, _warnings);
        // Taken before and after the writes, these two times bracket the one in the file without a
        // fixed clock.
        var before = DateTime.UtcNow;

        sink.Write("level_start", new Dictionary<string, object> { ["zeta"] = 3, ["alpha"] = "a \"quoted\"\nline", ["level"] = -1 });
        sink.Write("level_finish", new Dictionary<string, object>());

        var after = DateTime.UtcNow;
        string[] lines = File.ReadAllText(path).Split('\n');
        // Two events give three pieces, the last one empty, which shows that the second line also
        // ends with a newline.
        Assert.Equal(3, lines.Length);
        Assert.Equal("", lines[2]);
        using var first = JsonDocument.Parse(lines[0]);
        var root = first.RootElement;
        Assert.Equal(["time", "name", "parameters"], root.EnumerateObject().Select(p => p.Name));
        // RoundtripKind keeps the UTC marker of the text; without it the time would be converted
        // to local and the next check would fail.
        var time = DateTime.Parse(root.GetProperty("time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        Assert.Equal(DateTimeKind.Utc, time.Kind);
        Assert.InRange(time, before, after);
        Assert.Equal("level_start", root.GetProperty("name").GetString());
        var parameters = root.GetProperty("parameters").EnumerateObject().ToArray();
        Assert.Equal(["zeta", "alpha", "level"], parameters.Select(p => p.Name));
        Assert.Equal(3, parameters[0].Value.GetInt32());
        Assert.Equal("a \"quoted\"\nline", parameters[1].Value.GetString());
        Assert.Equal(-1, parameters[2].Value.GetInt32());
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("level_finish", second.RootElement.GetProperty("name").GetString());
        Assert.Empty(second.RootElement.GetProperty("parameters").EnumerateObject());
        Assert.Empty(_warnings.ToString());
    }

    [Fact]
    public void Write_RotatesBeforeTheFilePasses1MiB_ReplacingTheOlderFile_AndLosesNoEvent()
    {
        string path = _folder.File(JsonLinesAnalyticsSink.FileName);
        string rotated = _folder.File("analytics.1.jsonl");
        File.WriteAllText(rotated, "older\n");
        var sink = new JsonLinesAnalyticsSink(path, _warnings);
        // Each event takes a little over 10,000 bytes, so 150 of them come to about 1.5 million,
        // enough for a single rotation.
        string padding = new('x', 10_000);

        const int count = 150;
        for (int i = 0; i < count; i++)
        {
            sink.Write("e", new Dictionary<string, object> { ["i"] = i, ["padding"] = padding });
        }

        long rotatedLength = new FileInfo(rotated).Length;
        // The rotated file must end within about one event of the limit: any shorter and it
        // rotated too early, any longer and it rotated too late.
        Assert.InRange(rotatedLength, JsonLinesAnalyticsSink.RotateBytes - 10_100, JsonLinesAnalyticsSink.RotateBytes);
        Assert.InRange(new FileInfo(path).Length, 1, JsonLinesAnalyticsSink.RotateBytes);
        var indexes = File.ReadLines(rotated).Concat(File.ReadLines(path))
            .Select(line => JsonDocument.Parse(line).RootElement.GetProperty("parameters").GetProperty("i").GetInt32());
        // Reading the rotated file first must give 0 to 149 in order. It also proves that the
        // older file was replaced, since its text "older" would not parse as JSON.
        Assert.Equal(Enumerable.Range(0, count), indexes);
        Assert.Empty(_warnings.ToString());
    }

    [Fact]
    public void FailingWrites_NeverThrow_AndWarnOncePerRunOfFailures()
    {
        // The folder is not created yet, so the first writes have nowhere to go.
        string folder = _folder.File("missing");
        string path = Path.Combine(folder, JsonLinesAnalyticsSink.FileName);
        var sink = new JsonLinesAnalyticsSink(path, _warnings);
        var parameters = new Dictionary<string, object> { ["level"] = 1 };

        sink.Write("a", parameters);
        sink.Write("b", parameters);
        Assert.Contains(path, Assert.Single(_warnings.Lines()));

        Directory.CreateDirectory(folder);
        // A write that succeeds ends the run of failures, so the next failure may warn again: a
        // and b give one warning, d and e a second.
        sink.Write("c", parameters);
        Assert.Single(File.ReadAllLines(path));
        Directory.Delete(folder, recursive: true);
        sink.Write("d", parameters);
        sink.Write("e", parameters);

        Assert.Equal(2, _warnings.Lines().Length);
    }

    [Theory]
    [InlineData(SpecialFiles.Pipe)]
    [InlineData(SpecialFiles.Socket)]
    [InlineData(SpecialFiles.LinkToAFile)]
    [InlineData(SpecialFiles.DanglingLink)]
    public void AnalyticsPathThatIsNoRegularFile_IsNeverWrittenThrough_AndWarnsOnce(string kind)
    {
        string path = _folder.File(JsonLinesAnalyticsSink.FileName);
        string target = _folder.File("elsewhere");
        if (kind == SpecialFiles.LinkToAFile)
        {
            File.WriteAllText(target, "someone else's file");
        }
        using var special = SpecialFiles.Make(kind, path, target);
        var sink = new JsonLinesAnalyticsSink(path, _warnings);
        var parameters = new Dictionary<string, object> { ["level"] = 1 };

        // Opening a pipe for writing can block while nobody reads it, so the writes run inside
        // Bounded rather than directly.
        SpecialFiles.Bounded(() =>
        {
            sink.Write("a", parameters);
            sink.Write("b", parameters);
            return sink;
        });

        Assert.Contains(path, Assert.Single(_warnings.Lines()));
        // A linked file must keep its text. For the other kinds the target must still not exist,
        // which for the dangling link means that the write did not create it.
        Assert.Equal(kind == SpecialFiles.LinkToAFile ? "someone else's file" : null, File.Exists(target) ? File.ReadAllText(target) : null);
    }

    [Fact]
    public void ALineCutShortByACrash_IsEndedBeforeTheNextEvent_SoEveryLineStaysWhole()
    {
        string path = _folder.File(JsonLinesAnalyticsSink.FileName);
        // The second line stops in the middle of a key and has no newline, so a plain append would
        // run the next event into it.
        File.WriteAllText(path, "{\"name\":\"whole\"}\n{\"time\":\"2026-01-01T00:00:00Z\",\"na");
        var sink = new JsonLinesAnalyticsSink(path, _warnings);

        sink.Write("next", new Dictionary<string, object> { ["level"] = 2 });

        string[] lines = File.ReadAllLines(path);
        // The fragment stays as a line of its own that does not parse, which is why only the third
        // line is read as JSON.
        Assert.Equal(3, lines.Length);
        Assert.Equal("next", JsonDocument.Parse(lines[2]).RootElement.GetProperty("name").GetString());
        Assert.Empty(_warnings.ToString());
    }

    [FullDiskFact]
    public void AnAppendThatFillsTheDisk_IsCutBackToTheLastWholeLine_WarnsOnce_AndLaterEventsFollowIt()
    {
        using var disk = FullDisk.TryMake(roomLeft: 4096)!;
        string path = disk.File(JsonLinesAnalyticsSink.FileName);
        var sink = new JsonLinesAnalyticsSink(path, _warnings);

        sink.Write("first", new Dictionary<string, object> { ["level"] = 1 });
        // With 4,096 bytes left on the disk, the first event fits and these 20,000-character ones
        // cannot.
        sink.Write("too long", new Dictionary<string, object> { ["padding"] = new string('x', 20_000) });
        sink.Write("also too long", new Dictionary<string, object> { ["padding"] = new string('x', 20_000) });
        // Parsing each line also shows that no part of a failed event was left behind.
        Assert.Equal(["first"], File.ReadAllLines(path).Select(line => JsonDocument.Parse(line).RootElement.GetProperty("name").GetString()));
        // Removing the fill file makes room again, so the next event can be written straight after
        // the first.
        File.Delete(disk.File(".fill"));
        sink.Write("after", new Dictionary<string, object> { ["level"] = 2 });

        Assert.Equal(["first", "after"], File.ReadAllLines(path).Select(line => JsonDocument.Parse(line).RootElement.GetProperty("name").GetString()));
        Assert.Contains(path, Assert.Single(_warnings.Lines()));
    }

    [Fact]
    public async Task ManyCopiesAppendingAcrossARotation_LoseNoEvent_AndRotateOnce()
    {
        // At about 110 bytes each, 640 events come to 70,400 bytes against a limit of 46,933. The
        // remaining 23,467 fit in the new file; a second rotation would replace the first rotated
        // file and lose its events.
        const int Copies = 16, EventsEach = 40;
        for (int round = 0; round < 10; round++)
        {
            using var folder = new TempFolder();
            string path = folder.File(JsonLinesAnalyticsSink.FileName);
            // Room for about two thirds of the events: exactly one rotation, so nothing may go missing.
            long rotateBytes = Copies * EventsEach * 110 * 2 / 3;
            using var start = new Barrier(Copies);
            // LongRunning asks for a thread per copy, so that all 16 can reach the barrier without
            // waiting for free pool threads. They then start writing together, which makes a clash
            // at the rotation likely.
            var copies = Enumerable.Range(0, Copies).Select(copy => Task.Factory.StartNew(() =>
            {
                var sink = new JsonLinesAnalyticsSink(path, _warnings, rotateBytes);
                start.SignalAndWait();
                for (int i = 0; i < EventsEach; i++)
                {
                    sink.Write("level_start", new Dictionary<string, object> { ["copy"] = copy, ["i"] = i, ["padding"] = "0123456789012345678901234567890" });
                }
            }, TaskCreationOptions.LongRunning)).ToArray();
            await Task.WhenAll(copies);

            var events = File.ReadLines(folder.File("analytics.1.jsonl")).Concat(File.ReadLines(path))
                .Select(line => JsonDocument.Parse(line).RootElement.GetProperty("parameters"))
                .Select(p => (p.GetProperty("copy").GetInt32(), p.GetProperty("i").GetInt32()))
                .Order();
            // The copies interleave in no fixed order, so the events are sorted by copy and index
            // first. A lost event and one written twice both break the equality.
            Assert.Equal(Enumerable.Range(0, Copies).SelectMany(c => Enumerable.Range(0, EventsEach).Select(i => (c, i))), events);
            Assert.Empty(_warnings.ToString());
        }
    }
}
