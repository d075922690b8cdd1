/*
 * Checks PlayRecords through the file it keeps: wins, losses and unfinished runs go in, and a
 * second Open on the same path shows what reached the disk. xUnit builds a new instance of the
 * class for each test case and disposes it afterwards, so no case sees another's folder or
 * warnings. The cases run from a plain reopen to damaged files, a file of a later version, a
 * leftover temporary file and a folder that refuses writes. Where a test counts warnings, they are
 * collected in the shared string writer.
 */
using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Records;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Platform;
using ChainDerby.Game.level;

namespace ChainDerby.Desktop.Tests.Records;

public sealed class PlayRecordsTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly StringWriter _warnings = new();

    private string RecordsPath => _folder.File(PlayRecords.FileName);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Runs_AreKeptAcrossAReopen_BestOfEachAndTheStatistics()
    {
        var records = PlayRecords.Open(RecordsPath, new FaultWriter());

        var first = records.AddWin("level1", new RunFigures(52.4, HitsTaken: 3, Wrecked: 2, Stars: 1));
        records.AddLoss("level1", new RunFigures(20, HitsTaken: 4, Wrecked: 1, Stars: 0));
        var slower = records.AddWin("level1", new RunFigures(60, HitsTaken: 1, Wrecked: 2, Stars: 2));
        var faster = records.AddWin("level1", new RunFigures(41.256, HitsTaken: 2, Wrecked: 2, Stars: 1));
        records.AddWin("level2", new RunFigures(70, HitsTaken: 0, Wrecked: 3, Stars: 3));
        // An unfinished run belongs to no arena but still counts in the totals: its 5 seconds
        // bring the play time to 248.656, kept as 248.66, and its wreck brings the count to 11. It
        // leaves the win streak at 3.
        records.AddUnfinished(new RunFigures(5, HitsTaken: 0, Wrecked: 1, Stars: 0));

        Assert.True(first.NewBestTime);
        Assert.Null(first.Before.BestSeconds);
        Assert.False(slower.NewBestTime);
        Assert.True(faster.NewBestTime);
        // Before is the record as it stood ahead of that win, so it holds 52.4 from the first win
        // and not the 60 of the slower one in between.
        Assert.Equal(52.4, faster.Before.BestSeconds);
        var reopened = PlayRecords.Open(RecordsPath, new FaultWriter());
        // The bests come from different wins: 41.256 seconds, rounded to 41.26, from the fastest,
        // and one hit taken and two stars from the 60-second run. The loss adds only to Losses
        // here.
        Assert.Equal(new ArenaRecord { BestSeconds = 41.26, FewestHitsTaken = 1, MostWrecked = 2, BestStars = 2, Wins = 3, Losses = 1 },
            reopened.Arena("level1"));
        Assert.Equal(new ArenaRecord { BestSeconds = 70, FewestHitsTaken = 0, MostWrecked = 3, BestStars = 3, Wins = 1 }, reopened.Arena("level2"));
        Assert.Equal(ArenaRecord.None, reopened.Arena("level3"));
        // The loss broke the first streak of one; three wins followed it.
        Assert.Equal(new PlayTotals { PlaySeconds = 248.66, Wrecks = 11, Wins = 4, Losses = 1, WinStreak = 3, LongestWinStreak = 3 },
            reopened.Totals);
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp"));
    }

    /// <summary>
    /// These two fragments are valid on their own, so a row of BadFiles that holds one shows
    /// whether damage elsewhere in the file takes it down too.
    /// </summary>
    private const string GoodArena = """ "level1": { "bestSeconds": 41.5, "fewestHitsTaken": 1, "mostWrecked": 2, "bestStars": 2, "wins": 3, "losses": 1 } """;
    private const string GoodTotals = """ "totals": { "playSeconds": 300, "wrecks": 9, "wins": 3, "losses": 1, "winStreak": 2, "longestWinStreak": 3 } """;

    /// <summary>
    /// Damage is judged piece by piece. A level2 with -3 seconds is dropped alone, so level1 and
    /// the totals both survive; a winning streak of 5 above a longest of 2 contradicts itself and
    /// costs the totals only. A flag is also false when the row never held that part, as in the
    /// last row, which has no level1 and whose 1e400 is beyond the range of a double.
    /// </summary>
    public static TheoryData<string, bool, bool> BadFiles => new()
    {
        // the file, then whether level1's record and the totals survive it
        { "{ \"version\": 1, \"arenas\": {", false, false },
        { "[1, 2, 3]", false, false },
        { "\"records\"", false, false },
        { "{ \"arenas\": { " + GoodArena + " }, " + GoodTotals + " }", true, true },
        { "{ \"version\": \"one\", \"arenas\": { " + GoodArena + " } }", true, false },
        { "{ \"version\": 1, \"arenas\": { " + GoodArena + ", \"level2\": { \"bestSeconds\": -3 } }, " + GoodTotals + " }", true, true },
        { "{ \"version\": 1, \"arenas\": { " + GoodArena + ", \"level2\": { \"wins\": 1.5 } } }", true, false },
        { "{ \"version\": 1, \"arenas\": { " + GoodArena + ", \"level2\": { \"bestStars\": 4 } } }", true, false },
        { "{ \"version\": 1, \"arenas\": { " + GoodArena + ", \"level2\": [] }, " + GoodTotals + " }", true, true },
        { "{ \"version\": 1, \"arenas\": { " + GoodArena + " }, \"totals\": { \"wins\": \"many\" } }", true, false },
        { "{ \"version\": 1, \"arenas\": { " + GoodArena + " }, \"totals\": { \"winStreak\": 5, \"longestWinStreak\": 2 } }", true, false },
        { "{ \"version\": 1, \"arenas\": [], " + GoodTotals + " }", false, true },
        { "{ \"version\": 1, \"arenas\": { \"level2\": { \"bestSeconds\": 1e400 } }, " + GoodTotals + " }", false, true },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFile_IsKeptAside_KeepsEveryValidRecord_AndTheLevelCounter(string content, bool arenaKept, bool totalsKept)
    {
        // The settings lie in the same folder, so level number 7 must come through whatever
        // happens to the records.
        File.WriteAllText(_folder.File(SettingsStore.FileName), """{ "LevelNumber": 7 }""");
        File.WriteAllText(RecordsPath, content);

        // A whole session is created here, not just the records, to show that a launch goes on
        // with a bad file and gives one warning naming it.
        using var session = GameSession.Create(new LaunchOptions { DataDir = _folder.Path, Headless = true, Mute = true },
            new SceneCatalog().Add("level1", _ => { }), TextWriter.Null, _warnings);

        string warning = Assert.Single(_warnings.Lines());
        Assert.Contains(RecordsPath, warning);
        // The copy set aside holds the exact text that was found, so nothing the reader dropped is
        // lost to the player.
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(_folder.Path, PlayRecords.FileName + ".corrupt-*"))));
        Assert.Equal(7, session.Runtime.Settings.Read(SettingsKeys.LevelNumber, 0));
        Assert.Equal(7, SettingsStore.Open(_folder.File(SettingsStore.FileName), new FaultWriter()).Read(SettingsKeys.LevelNumber, 0));
        // What was kept is on disk at once, so the next launch has it too.
        foreach (var records in new[] { session.Records, PlayRecords.Open(RecordsPath, new FaultWriter()) })
        {
            // The session's own records and a fresh read from disk must agree. A dropped record
            // reads as one never made: no best time and zero wins.
            Assert.Equal(arenaKept ? 41.5 : null, records.Arena("level1").BestSeconds);
            Assert.Equal(arenaKept ? 3 : 0, records.Arena("level1").Wins);
            Assert.Equal(ArenaRecord.None, records.Arena("level2"));
            Assert.Equal(totalsKept ? 9 : 0, records.Totals.Wrecks);
        }
    }

    /// <summary>
    /// The text has a best time that is no number, which would count as damage in version 1. The
    /// version is what decides: one warning about it, no copy set aside, and a later win that
    /// leaves the file as it was.
    /// </summary>
    [Fact]
    public void FileOfALaterVersion_IsReadForNothing_AndNeverWritten()
    {
        const string Later = """{ "version": 2, "arenas": { "level1": { "bestSeconds": "fast" } } }""";
        File.WriteAllText(RecordsPath, Later);

        var records = PlayRecords.Open(RecordsPath, _warnings);
        records.AddWin("level1", new RunFigures(30, 0, 2, 3));

        Assert.Contains("later version", Assert.Single(_warnings.Lines()));
        Assert.Equal(Later, File.ReadAllText(RecordsPath));
        // Still a single file in the folder: neither a set-aside copy nor a temporary one was
        // made.
        Assert.Single(Directory.GetFiles(_folder.Path));
    }

    /// <summary>
    /// The leftover is tried both empty and cut off in the middle of a name. Neither may be read in
    /// place of the real file.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"version\": 1, \"arenas\": { \"level1\": { \"wi")]
    public void InterruptedSave_LeavingATemporaryFile_NeverLosesTheRecordsBefore(string temporaryContent)
    {
        PlayRecords.Open(RecordsPath, new FaultWriter()).AddWin("level1", new RunFigures(40, 1, 2, 2));
        // A kill while the temporary file was written, or between writing it and the rename.
        File.WriteAllText(RecordsPath + ".tmp", temporaryContent);

        var afterKill = PlayRecords.Open(RecordsPath, new FaultWriter());
        Assert.Equal(40, afterKill.Arena("level1").BestSeconds);
        // This save has to get past the leftover file, and once it is done the temporary name is
        // free again.
        afterKill.AddWin("level1", new RunFigures(35, 1, 2, 2));

        Assert.Equal(35, PlayRecords.Open(RecordsPath, new FaultWriter()).Arena("level1").BestSeconds);
        Assert.False(File.Exists(RecordsPath + ".tmp"));
    }

    [UnprivilegedFact]
    public void UnwritableFolder_WarnsOnceForARunOfFailedSaves_AndKeepsTheRecordsOfTheRun()
    {
        // Opened while the folder can still be written, so the one warning can only come from the
        // saves that follow.
        var records = PlayRecords.Open(RecordsPath, _warnings);
        _folder.SetWritable(false);
        try
        {
            records.AddWin("level1", new RunFigures(40, 1, 2, 2));
            records.AddLoss("level1", new RunFigures(10, 4, 0, 0));
        }
        finally
        {
            // Restored even when an assertion or a save throws, because the next save and the
            // removal of the folder both need write access.
            _folder.SetWritable(true);
        }
        records.AddWin("level1", new RunFigures(50, 1, 2, 1));

        Assert.Single(_warnings.Lines());
        // The first win was never saved on its own, yet two are on disk: a save writes the records
        // held in memory, so the first one that succeeds catches up on those that failed.
        Assert.Equal(2, PlayRecords.Open(RecordsPath, new FaultWriter()).Arena("level1").Wins);
    }
}
