/*
 * Exercises SettingsStore against damaged, missing, linked, oversized and unwritable settings
 * files. A test usually prepares the file at StorePath, calls Open, then Write and Save, and opens
 * the path again to see what really reached the disk. Warnings go to _warnings, and the tests
 * count its lines because a problem should be reported once; a check that must not add to that
 * count opens with TextWriter.Null. The folder and the writer are new for each test case, as xUnit
 * builds an instance per case.
 */
using System.Text;
using System.Text.RegularExpressions;
using ChainDerby.Engine.Platform;

namespace ChainDerby.Engine.Tests.Platform;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly StringWriter _warnings = new();

    private string StorePath => _folder.File(SettingsStore.FileName);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// An entry is dropped on its own when its value is no valid int: 050 has a leading zero, which
    /// JSON forbids, so Volume goes while LevelNumber and Muted stay. A missing comma costs
    /// nothing, as in the row where all three keys stay, and entries inside comments do not count.
    /// 1.5 and 4294967296, which is 2 to the power 32, do not fit an int, so those files keep no
    /// key.
    /// </summary>
    public static TheoryData<byte[], string[]> CorruptFiles => new()
    {
        // the file, then the keys kept from it: a file that is not strict JSON keeps its whole entries
        { Encoding.UTF8.GetBytes("{\"LevelNumber\": 3"), ["LevelNumber"] },
        { Encoding.UTF8.GetBytes("{\"LevelNumber\": 3} and more"), ["LevelNumber"] },
        { Encoding.UTF8.GetBytes("{\"LevelNumber\": 7, \"Volume\": 050, \"Muted\": 1}"), ["LevelNumber", "Muted"] },
        { Encoding.UTF8.GetBytes("{\"LevelNumber\": 7, \"Volume\": NaN, \"Muted\": 1}"), ["LevelNumber", "Muted"] },
        { Encoding.UTF8.GetBytes("{\"LevelNumber\": 7, \"Muted\": 1,}"), ["LevelNumber", "Muted"] },
        { Encoding.UTF8.GetBytes("{\n  // \"Volume\": 9,\n  \"LevelNumber\": 7, /* \"Muted\": 1 */\n}"), ["LevelNumber"] },
        { Encoding.UTF8.GetBytes("{\"LevelNumber\": 7, \"Volume\": 2 \"Muted\": 1}"), ["LevelNumber", "Muted", "Volume"] },
        { [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes("{\"LevelNumber\": 7}")], ["LevelNumber"] },
        { Encoding.BigEndianUnicode.GetBytes("{\"LevelNumber\": 7}"), ["LevelNumber"] },
        { Encoding.UTF8.GetBytes("[1, 2]"), [] },
        { Encoding.UTF8.GetBytes("42"), [] },
        { Encoding.UTF8.GetBytes("{\"LevelNumber\": \"three\"}"), [] },
        { Encoding.UTF8.GetBytes("{\"LevelNumber\": 1.5}"), [] },
        { Encoding.UTF8.GetBytes("{\"LevelNumber\": 4294967296}"), [] },
        { [0x7B, 0x22, 0xC3, 0x28, 0x22, 0x3A, 0x31, 0x7D], ["\uFFFD("] },
        { Encoding.UTF8.GetBytes("{\"Volume\": 7, \"LevelNumber\": true}"), ["Volume"] },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void CorruptFile_IsKeptAside_WithOneWarning_AndTheNextSaveWritesAGoodFile(byte[] content, string[] keptKeys)
    {
        File.WriteAllBytes(StorePath, content);

        var store = SettingsStore.Open(StorePath, _warnings);

        string warning = Assert.Single(_warnings.Lines());
        Assert.Contains(StorePath, warning);
        // What could be kept is on disk at once, so the next launch has it too.
        Assert.Equal(keptKeys.Length > 0, File.Exists(StorePath));
        Assert.Equal(keptKeys.Order(StringComparer.Ordinal), SettingsStore.Open(StorePath, TextWriter.Null).Snapshot().Keys);
        string aside = Assert.Single(Directory.GetFiles(_folder.Path, SettingsStore.FileName + ".corrupt-*"));
        Assert.Matches(@"\.corrupt-\d{8}T\d{6}Z$", aside);
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Equal(keptKeys.Order(StringComparer.Ordinal), store.Snapshot().Keys);

        store.Write("LevelNumber", 5);
        store.Save();

        // Opening with the same writer shows that the saved file is good: a second warning would
        // break the count on the next line.
        var reopened = SettingsStore.Open(StorePath, _warnings);
        Assert.Single(_warnings.Lines());
        Assert.Equal(5, reopened.Read("LevelNumber", 0));
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    /// <summary>
    /// Only LevelNumber has a range here, from 1 up, so 0 and -4 are bad entries even though they
    /// are valid ints, while Volume has no range to break.
    /// </summary>
    private static readonly Dictionary<string, SettingRange> LevelFromOne = new() { ["LevelNumber"] = new(1, int.MaxValue) };

    /// <summary>
    /// A null means that the key is absent from the store. The last row holds the smallest int,
    /// which parses but lies below 1, so nothing is left to keep.
    /// </summary>
    public static TheoryData<string, int?, int?> BadEntries => new()
    {
        // the file, then the LevelNumber and Volume a fresh store reads back after the one warning
        { "{\"LevelNumber\": 6, \"Volume\": \"loud\"}", 6, null },
        { "{\"LevelNumber\": 0, \"Volume\": 3}", null, 3 },
        { "{\"Volume\": 2, \"LevelNumber\": -4}", null, 2 },
        { "{\"LevelNumber\": -2147483648}", null, null },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void BadEntry_IsKeptAside_AndTheValidEntriesAreWrittenBackAtOnce(string content, int? level, int? volume)
    {
        File.WriteAllText(StorePath, content);

        var store = SettingsStore.Open(StorePath, _warnings, LevelFromOne);
        // No Save comes between the two calls, so the second one can only be free of warnings if
        // the first Open already replaced the bad file.
        var nextLaunch = SettingsStore.Open(StorePath, _warnings, LevelFromOne);

        Assert.Contains(StorePath, Assert.Single(_warnings.Lines()));
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(_folder.Path, SettingsStore.FileName + ".corrupt-*"))));
        foreach (var opened in new[] { store, nextLaunch })
        {
            Assert.Equal(level, opened.TryRead("LevelNumber", out int l) ? l : null);
            Assert.Equal(volume, opened.TryRead("Volume", out int v) ? v : null);
        }
    }

    public static TheoryData<string> NotRegularFiles => [SpecialFiles.Pipe, SpecialFiles.Socket, SpecialFiles.Folder];

    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public void SettingsPathThatIsNoRegularFile_IsNeverOpened_WarnsOnce_AndSavesNothing(string kind)
    {
        using var special = SpecialFiles.Make(kind, StorePath);

        // Opening a named pipe for reading can block until a writer appears, so a store that
        // opened the path could hang the test run; Open and Save therefore both go through
        // Bounded.
        var store = SpecialFiles.Bounded(() => SettingsStore.Open(StorePath, _warnings));
        store.Write("LevelNumber", 2);
        SpecialFiles.Bounded(() =>
        {
            store.Save();
            return store;
        });

        Assert.Contains($"'{StorePath}' {(kind == SpecialFiles.Folder ? "is a folder" : "is not a regular file")}", Assert.Single(_warnings.Lines()));
        Assert.Equal(kind == SpecialFiles.Folder, Directory.Exists(StorePath));
        // The one entry left is the special file itself: no temporary file, and nothing set aside.
        Assert.Equal([StorePath], Directory.GetFileSystemEntries(_folder.Path));
    }

    [Theory]
    [InlineData(SpecialFiles.LinkToAFile)]
    [InlineData(SpecialFiles.DanglingLink)]
    public void TemporaryFileThatIsALink_IsReplaced_NeverWrittenThrough(string kind)
    {
        string target = _folder.File("elsewhere");
        if (kind == SpecialFiles.LinkToAFile)
        {
            File.WriteAllText(target, "someone else's file");
        }
        // The link sits where Save puts its temporary file. Writing through it would change the
        // target, or create it when the link dangles.
        using var special = SpecialFiles.Make(kind, StorePath + ".tmp", target);
        var store = SettingsStore.Open(StorePath, _warnings);

        store.Write("LevelNumber", 7);
        store.Save();

        Assert.Equal(kind == SpecialFiles.LinkToAFile ? "someone else's file" : null, File.Exists(target) ? File.ReadAllText(target) : null);
        // Renaming a link into place would leave StorePath as a link, so a null LinkTarget shows
        // that a regular file was written.
        Assert.Null(new FileInfo(StorePath).LinkTarget);
        Assert.Equal(7, SettingsStore.Open(StorePath, _warnings).Read("LevelNumber", 0));
        Assert.Empty(_warnings.ToString());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(" \r\n\t")]
    public void MissingOrEmptyFile_GivesAnEmptyStore_WithoutWarning(string? content)
    {
        if (content is not null)
        {
            File.WriteAllText(StorePath, content);
        }

        var store = SettingsStore.Open(StorePath, _warnings);

        Assert.Empty(_warnings.ToString());
        Assert.False(store.TryRead("LevelNumber", out _));
        Assert.Equal(-1, store.Read("LevelNumber", -1));
        // A blank file stays where it is, with no copy set aside, and a missing one is not created
        // by Open.
        Assert.Equal(content is null ? 0 : 1, Directory.GetFiles(_folder.Path).Length);
    }

    [Fact]
    public void Save_KeepsEveryValue_AndLeavesNoTemporaryFile()
    {
        var store = SettingsStore.Open(StorePath, _warnings);
        store.Write("LevelNumber", 12);
        store.Write("min", int.MinValue);
        store.Write("max", int.MaxValue);
        // The quote must be escaped in JSON and the other letters lie outside ASCII, so this key
        // tests that names survive the round trip.
        store.Write("quote\" and ключ", -7);
        store.Save();
        store.Write("LevelNumber", 13);
        store.Save();

        var reopened = SettingsStore.Open(StorePath, _warnings);

        Assert.Equal(13, reopened.Read("LevelNumber", 0));
        Assert.Equal(int.MinValue, reopened.Read("min", 0));
        Assert.Equal(int.MaxValue, reopened.Read("max", 0));
        Assert.Equal(-7, reopened.Read("quote\" and ключ", 0));
        Assert.Equal([StorePath], Directory.GetFiles(_folder.Path));
        Assert.Empty(_warnings.ToString());
    }

    /// <summary>
    /// Even the complete row must be ignored: its 9 was not yet renamed into place, so the value
    /// stays 3.
    /// </summary>
    [Theory]
    [InlineData("{\"LevelNumber\": 9")]
    [InlineData("{\"LevelNumber\": 9}")]
    public void InterruptedSave_LeavingATemporaryFile_NeverLosesTheOldValue(string temporaryContent)
    {
        var store = SettingsStore.Open(StorePath, _warnings);
        store.Write("LevelNumber", 3);
        store.Save();
        // A crash while writing the temporary file, or between writing it and the rename.
        File.WriteAllText(StorePath + ".tmp", temporaryContent);

        var afterCrash = SettingsStore.Open(StorePath, _warnings);
        Assert.Equal(3, afterCrash.Read("LevelNumber", 0));

        afterCrash.Write("LevelNumber", 4);
        afterCrash.Save();
        Assert.Equal(4, SettingsStore.Open(StorePath, _warnings).Read("LevelNumber", 0));
        Assert.Equal([StorePath], Directory.GetFiles(_folder.Path));
        Assert.Empty(_warnings.ToString());
    }

    [Fact]
    public void SaveBlockedByTheTemporaryPath_WarnsOnce_KeepsTheOldFile_AndALaterSaveRetries()
    {
        string blocked = StorePath + ".tmp";
        // A folder at the temporary path stops Save from creating its file there, whatever the
        // user's rights.
        AssertFailedSaveWarnsOnceAndIsRetried(() => Directory.CreateDirectory(blocked), () => Directory.Delete(blocked));
    }

    [FullDiskFact]
    public void SaveOnAFullDisk_WarnsOnce_LeavesNoTemporaryFile_AndALaterSaveRetries()
    {
        using var disk = FullDisk.TryMake()!;
        string path = disk.File(SettingsStore.FileName);
        var store = SettingsStore.Open(path, _warnings);
        store.Write("LevelNumber", 4);

        store.Save();
        store.Save();

        Assert.Contains(path, Assert.Single(_warnings.Lines()));
        // Only the file that fills the disk remains, so Save left no partly written temporary file
        // behind.
        Assert.Equal([disk.File(".fill")], Directory.GetFiles(disk.Path));
        File.Delete(disk.File(".fill"));
        // No Write comes before this Save, so a failed save has to leave the value pending for the
        // next one.
        store.Save();
        Assert.Equal(4, SettingsStore.Open(path, TextWriter.Null).Read("LevelNumber", 0));
        Assert.Single(_warnings.Lines());
    }

    /// <summary>
    /// A superuser may write to a read-only folder, so under one the save would succeed and the
    /// test would have nothing to check.
    /// </summary>
    [UnprivilegedFact]
    public void SaveInAReadOnlyFolder_WarnsOnce_KeepsTheOldFile_AndALaterSaveRetries() =>
        AssertFailedSaveWarnsOnceAndIsRetried(() => _folder.SetWritable(false), () => _folder.SetWritable(true));

    /// <summary>
    /// The caller's block must make saving fail and unblock must undo it, and the folder must stay
    /// readable in between. The file holds 3, still 3 after the failed save of 4, then 4 once the
    /// same store saves again without a new Write.
    /// </summary>
    private void AssertFailedSaveWarnsOnceAndIsRetried(Action block, Action unblock)
    {
        var store = SettingsStore.Open(StorePath, _warnings);
        store.Write("LevelNumber", 3);
        store.Save();
        block();

        store.Write("LevelNumber", 4);
        store.Save();

        Assert.Contains(StorePath, Assert.Single(_warnings.Lines()));
        Assert.Equal(3, SettingsStore.Open(StorePath, TextWriter.Null).Read("LevelNumber", 0));
        unblock();
        store.Save();
        Assert.Equal(4, SettingsStore.Open(StorePath, TextWriter.Null).Read("LevelNumber", 0));
        Assert.Single(_warnings.Lines());
    }

    [UnprivilegedFact]
    public void CorruptFileInAReadOnlyFolder_IsNeverOverwritten_AndMovedAsideOnceWritable()
    {
        File.WriteAllText(StorePath, "{broken");
        _folder.SetWritable(false);

        var store = SettingsStore.Open(StorePath, _warnings);
        store.Write("LevelNumber", 2);
        store.Save();

        // Open cannot move the broken file aside and Save must not write over it, and the two
        // together give two lines.
        Assert.Equal(2, _warnings.Lines().Length);
        Assert.Equal("{broken", File.ReadAllText(StorePath));
        _folder.SetWritable(true);
        // The same store still remembers that the file is broken, so this Save has to move it
        // aside as well as write the 2.
        store.Save();
        string aside = Assert.Single(Directory.GetFiles(_folder.Path, SettingsStore.FileName + ".corrupt-*"));
        Assert.Equal("{broken", File.ReadAllText(aside));
        Assert.Equal(2, SettingsStore.Open(StorePath, TextWriter.Null).Read("LevelNumber", 0));
        Assert.Equal(2, _warnings.Lines().Length);
    }

    [Fact]
    public void AFileFromALaterVersion_IsReadForWhatThisOneKnows_AndNeverWritten()
    {
        const string Later = """{ "version": 9, "LevelNumber": 4, "Volume": 60 }""";
        File.WriteAllText(StorePath, Later);

        var store = SettingsStore.Open(StorePath, _warnings, LevelFromOne);
        store.Write("LevelNumber", 5);
        store.Save();

        Assert.Contains("version 9", Assert.Single(_warnings.Lines()));
        Assert.Equal(4, SettingsStore.Open(StorePath, TextWriter.Null).Read("LevelNumber", 0));
        Assert.Equal(Later, File.ReadAllText(StorePath));
    }

    /// <summary>
    /// Neither row counts as a later version: 0 is too low and "1" is a string, so the file is set
    /// aside as bad while LevelNumber is kept.
    /// </summary>
    [Theory]
    [InlineData("\"version\": 0")]
    [InlineData("\"version\": \"1\"")]
    public void ABadVersionField_IsABadEntry(string version)
    {
        File.WriteAllText(StorePath, $$"""{ {{version}}, "LevelNumber": 4 }""");

        var store = SettingsStore.Open(StorePath, _warnings, LevelFromOne);

        Assert.Contains("'version'", Assert.Single(_warnings.Lines()));
        Assert.Equal(4, store.Read("LevelNumber", 0));
        Assert.Single(Directory.GetFiles(_folder.Path, SettingsStore.FileName + ".corrupt-*"));
    }

    [Fact]
    public void SettingsFileThatIsALink_IsReadAndWrittenAtItsTarget_AndStaysALink()
    {
        string target = _folder.File(Path.Combine("dotfiles", "chainderby.json"));
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // The 050 makes the file broken, so Open must set it aside as well as follow the link.
        File.WriteAllText(target, "{\"LevelNumber\": 3, \"Volume\": 050}");
        File.CreateSymbolicLink(StorePath, target);

        var store = SettingsStore.Open(StorePath, _warnings);
        store.Write("LevelNumber", 4);
        store.Save();

        Assert.Equal(target, new FileInfo(StorePath).LinkTarget);
        Assert.Equal(4, SettingsStore.Open(target, TextWriter.Null).Read("LevelNumber", 0));
        // The broken original went aside beside its target, not beside the link.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(target)!, "chainderby.json.corrupt-*"));
        // GetFiles does not look into dotfiles, so this shows that no temporary file or copy was
        // left beside the link.
        Assert.Equal([StorePath], Directory.GetFiles(_folder.Path));
        Assert.Contains(target, Assert.Single(_warnings.Lines()));
    }

    [Fact]
    public void SettingsFileLargerThanAnyRealOne_IsKeptAside_WithoutBeingReadWhole()
    {
        using (var file = File.Create(StorePath))
        {
            // SetLength makes a file of 65537 bytes, one over the limit, without writing any
            // content.
            file.SetLength(BoundedFile.SettingsLimit + 1);
        }

        var store = SettingsStore.Open(StorePath, _warnings);

        Assert.Contains("more than the 65536 bytes allowed", Assert.Single(_warnings.Lines()));
        Assert.Empty(store.Snapshot());
        Assert.Single(Directory.GetFiles(_folder.Path, SettingsStore.FileName + ".corrupt-*"));
    }
}
