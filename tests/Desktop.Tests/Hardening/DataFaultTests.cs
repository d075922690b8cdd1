/*
 * Starts the shipped game on a data folder with something wrong in it, wins levels, and checks the
 * level reached, the warnings printed and what is left on disk. The theory walks through broken
 * settings files, while the single tests cover the highest level number, a second running copy,
 * folders that cannot be written and a blocked analytics path. Saved levels are read back through
 * SettingsStore with a default of 0, which no test expects, so a missing entry shows up as a
 * failure. The damage has to be in place before the ShippedGame is created.
 */
using System.Text;
using ChainDerby.Engine.Platform;

namespace ChainDerby.Desktop.Tests.Hardening;

/// <summary>Broken, missing and unwritable settings and analytics files, met by the whole game.</summary>
public sealed class DataFaultTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so every case starts with its own
    /// folder and Dispose clears it away.
    /// </summary>
    private readonly TempFolder _folder = new();

    private string SettingsPath => _folder.File(SettingsStore.FileName);
    private string AnalyticsPath => _folder.File(JsonLinesAnalyticsSink.FileName);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The first column is matched by name in the test's switch; a kind without a case there and
    /// without special handling would behave like "missing".
    /// </summary>
    public static TheoryData<string, int, int> SettingsFiles => new()
    {
        // what the settings file is, the level the game starts on, the warnings it gives
        { "missing", 1, 0 },
        { "empty", 1, 0 },
        // A slip in the syntax loses only what it touches.
        { "cut short", 7, 1 },
        { "a leading zero", 7, 1 },
        { "NaN", 7, 1 },
        { "a trailing comma", 7, 1 },
        { "a comment", 7, 1 },
        { "UTF-16", 7, 1 },
        { "one bad entry", 3, 1 },
        // Read and written at its target: the link stays.
        { SpecialFiles.LinkToAFile, 3, 0 },
        { "level zero", 1, 1 },
        { "level below zero", 1, 1 },
        { "read-only", 3, 0 },
        // Never opened, never written: one warning.
        { SpecialFiles.Folder, 1, 1 },
        { SpecialFiles.Pipe, 1, 1 },
    };

    /// <summary>
    /// Covers three moments: the start (level and warnings), the file after two frames, and the
    /// file after a win. The warning count must be the same at the end, so saving may add none.
    /// </summary>
    [Theory]
    [MemberData(nameof(SettingsFiles))]
    public void SettingsFile_ThatIsBroken_StartsTheGame_KeepsWhatItCan_AndTheNextLevelIsSaved(string kind, int level, int warnings)
    {
        // Null means that no bytes are written here: the file is missing, or a link, folder or
        // pipe is made below. In "one bad entry" the Volume is unusable, yet level 3 is expected
        // to survive.
        byte[]? original = kind switch
        {
            "empty" => [],
            "cut short" => Encoding.UTF8.GetBytes("{\"LevelNumber\": 7"),
            "a leading zero" => Encoding.UTF8.GetBytes("{\"LevelNumber\": 7, \"Volume\": 050}"),
            "NaN" => Encoding.UTF8.GetBytes("{\"Volume\": NaN, \"LevelNumber\": 7}"),
            "a trailing comma" => Encoding.UTF8.GetBytes("{\"LevelNumber\": 7, \"Volume\": 50,}"),
            "a comment" => Encoding.UTF8.GetBytes("{\n  \"LevelNumber\": 7 // reached on Sunday\n}"),
            "UTF-16" => [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes("{\"LevelNumber\": 7}")],
            "one bad entry" => Encoding.UTF8.GetBytes("{\"LevelNumber\": 3, \"Volume\": \"loud\"}"),
            "level zero" => Encoding.UTF8.GetBytes("{\"LevelNumber\": 0}"),
            "level below zero" => Encoding.UTF8.GetBytes("{\"LevelNumber\": -7}"),
            "read-only" => Encoding.UTF8.GetBytes("{\"LevelNumber\": 3}"),
            _ => null,
        };
        string target = _folder.File("kept-elsewhere.json");
        if (kind == SpecialFiles.LinkToAFile)
        {
            File.WriteAllText(target, "{\"LevelNumber\": 3}");
            File.CreateSymbolicLink(SettingsPath, target);
        }
        else if (original is not null)
        {
            File.WriteAllBytes(SettingsPath, original);
        }
        // Done after the write, which the read-only state would otherwise block. The case expects
        // no warning and the next level saved all the same.
        if (kind == "read-only")
        {
            TempFolder.SetWritable(SettingsPath, false);
        }
        using var special = kind is SpecialFiles.Folder or SpecialFiles.Pipe ? SpecialFiles.Make(kind, SettingsPath) : null;
        // True for "missing" as well, because the game is expected to create the file itself.
        bool aFile = kind is not (SpecialFiles.Folder or SpecialFiles.Pipe);

        // Opening a pipe can block until something opens its other end, so the start goes through
        // SpecialFiles.Bounded.
        var game = SpecialFiles.Bounded(() => new ShippedGame(_folder.Path));
        game.Frames(2);
        if (aFile)
        {
            // The next launch, with no win in between, goes on from the same level.
            Assert.Equal(level, SettingsStore.Open(SettingsPath, TextWriter.Null).Read("LevelNumber", 0));
        }

        Assert.Equal(level, game.Manager.currentLevel);
        // Levels count from 1 and the list from 0, so level 3 is index 2; levels beyond the end of
        // the list wrap round to its start.
        Assert.Equal((level - 1) % ShippedContent.Levels.Count, game.Scene.ListIndex);
        Assert.Equal($"{level}", game.Manager.currentLevelText!.Text);
        // A warning about a real file means its old contents were set aside as a .corrupt- copy. A
        // folder or pipe also warns, but no copy is expected.
        bool keptAside = warnings > 0 && aFile;
        Assert.Equal(warnings, game.ErrorLines.Length);
        Assert.All(game.ErrorLines, line => Assert.Contains(SettingsPath, line));
        string[] aside = Directory.GetFiles(_folder.Path, SettingsStore.FileName + ".corrupt-*");
        Assert.Equal(keptAside ? 1 : 0, aside.Length);
        if (keptAside)
        {
            // The copy must match byte for byte, so that a player's damaged file can still be
            // recovered by hand.
            Assert.Equal(original, File.ReadAllBytes(aside[0]));
        }

        var next = game.WinAndGoOn();

        // The new level is level + 1 and its index is one less, which leaves level % Count.
        Assert.Equal(level % ShippedContent.Levels.Count, next.ListIndex);
        Assert.Equal(level + 1, game.Manager.currentLevel);
        if (aFile)
        {
            Assert.Equal(level + 1, SettingsStore.Open(SettingsPath, TextWriter.Null).Read("LevelNumber", 0));
        }
        if (kind == SpecialFiles.LinkToAFile)
        {
            // A save that replaced the link with an ordinary file would leave LinkTarget null.
            Assert.Equal(target, new FileInfo(SettingsPath).LinkTarget);
            Assert.Equal(level + 1, SettingsStore.Open(target, TextWriter.Null).Read("LevelNumber", 0));
        }
        Assert.Equal(warnings, game.ErrorLines.Length);
    }

    /// <summary>
    /// Adding one to int.MaxValue would wrap to a negative number, so the level must stay where it
    /// is, both in memory and in the file.
    /// </summary>
    [Fact]
    public void LevelAtTheTop_StaysAtTheTop_AfterAWin()
    {
        File.WriteAllText(SettingsPath, $"{{\"LevelNumber\": {int.MaxValue}}}");
        var game = new ShippedGame(_folder.Path);

        game.WinAndGoOn();

        Assert.Equal(int.MaxValue, game.Manager.currentLevel);
        Assert.Equal(int.MaxValue, SettingsStore.Open(SettingsPath, TextWriter.Null).Read("LevelNumber", 0));
        Assert.Empty(game.ErrorLines);
    }

    /// <summary>
    /// Both copies start at level 3. Two wins take the second to 5 in memory only, and one win
    /// takes the first to 4, which is the number the file must hold.
    /// </summary>
    [Fact]
    public void SecondCopyOnOneDataFolder_PlaysAndReads_SavesNothing_AndSaysSoOnce()
    {
        File.WriteAllText(SettingsPath, "{\"LevelNumber\": 3}");
        var first = new ShippedGame(_folder.Path);
        var second = new ShippedGame(_folder.Path);

        second.WinAndGoOn();
        second.WinAndGoOn();
        first.WinAndGoOn();

        Assert.Equal(5, second.Manager.currentLevel);
        Assert.Contains("another copy of the game", Assert.Single(second.ErrorLines));
        Assert.Equal(4, SettingsStore.Open(SettingsPath, TextWriter.Null).Read("LevelNumber", 0));
        Assert.Empty(first.ErrorLines);
    }

    [Fact]
    public void DataFolderBelowAFile_TheGamePlaysOn_WithOneWarning()
    {
        // A folder cannot be created below an ordinary file, so the data path is impossible from
        // the start and the game begins at level 1.
        string file = Path.Combine(_folder.Path, "taken");
        File.WriteAllText(file, "not a folder");

        AssertPlaysOnWithOneWarning(Path.Combine(file, "data"), level: 1);

        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    /// <summary>
    /// A privileged account can write in spite of folder permissions, so the test only makes sense
    /// for an ordinary user.
    /// </summary>
    [UnprivilegedFact]
    public void ReadOnlyDataFolder_KeepsTheSavedLevel_AndTouchesNothing_WithOneWarning()
    {
        byte[] saved = Encoding.UTF8.GetBytes("{\"LevelNumber\": 3}");
        File.WriteAllBytes(SettingsPath, saved);
        TempFolder.SetWritable(_folder.Path, false);

        AssertPlaysOnWithOneWarning(_folder.Path, level: 3);

        // The exact list also rules out any new file beside the settings, such as a set-aside copy
        // or an analytics file.
        Assert.Equal([SettingsPath], Directory.GetFiles(_folder.Path));
        Assert.Equal(saved, File.ReadAllBytes(SettingsPath));
    }

    [Fact]
    public void AnalyticsFileThatCannotBeWritten_WarnsOnce_AndTheLevelIsStillSaved()
    {
        // A folder with the analytics file's name keeps that file from being opened, while the
        // settings beside it can still be written.
        Directory.CreateDirectory(AnalyticsPath);

        var game = new ShippedGame(_folder.Path);
        game.WinAndGoOn();
        game.WinAndGoOn();

        Assert.Equal(2, game.Scene.ListIndex);
        Assert.Equal(3, SettingsStore.Open(SettingsPath, TextWriter.Null).Read("LevelNumber", 0));
        Assert.Contains(AnalyticsPath, Assert.Single(game.ErrorLines));
        Assert.True(Directory.Exists(AnalyticsPath));
    }

    /// <summary>Two levels won and moved on from, with one warning at start naming the folder and nothing after it.</summary>
    private static void AssertPlaysOnWithOneWarning(string dataDir, int level)
    {
        var game = new ShippedGame(dataDir);
        game.Frames(2);
        Assert.Equal(level, game.Manager.currentLevel);
        string warning = Assert.Single(game.ErrorLines);
        Assert.Contains($"'{dataDir}'", warning);
        Assert.Contains("will not be kept", warning);

        game.WinAndGoOn();
        game.WinAndGoOn();

        // The start index is level - 1 and two wins add 2, which gives level + 1 before wrapping.
        Assert.Equal((level + 1) % ShippedContent.Levels.Count, game.Scene.ListIndex);
        Assert.Equal(level + 2, game.Manager.currentLevel);
        // Compares with the warning from the start, so neither a repeat nor a different message
        // gets through.
        Assert.Equal([warning], game.ErrorLines);
    }
}
