using System.Text.Json;
using ChainDerby.Engine.Platform;

namespace ChainDerby.Desktop.Records;

/// <summary>
/// The player's records per arena and the statistics over all of them, kept in records.json in the
/// data folder: a small versioned JSON file, saved as the settings are (a temporary file renamed
/// over the old one). A broken file, or one with bad entries, is kept aside with a .corrupt-&lt;time&gt;
/// suffix, the valid entries it held are written back at once and one warning says so; a file of
/// a later version is read for nothing and never written. The level counter lives in the settings
/// and no state of this file touches it.
/// </summary>
internal sealed class PlayRecords
{
    public const string FileName = "records.json";
    public const int FormatVersion = 1;

    private static readonly JsonWriterOptions WriteOptions = new() { Indented = true };

    private readonly Dictionary<string, ArenaRecord> _arenas = new(StringComparer.Ordinal);
    /// <summary>A records file: a few hundred short entries at most.</summary>
    private const long SizeLimit = 256 << 10;

    private readonly string? _path;
    private readonly TextWriter _warnings;
    private readonly string? _asideFolder;
    private bool _readOnly;
    private bool _failing;

    private PlayRecords(string? path, TextWriter warnings, bool readOnly, string? asideFolder = null)
    {
        _path = path;
        _warnings = warnings;
        _asideFolder = asideFolder;
        _readOnly = readOnly;
    }

    public PlayTotals Totals { get; private set; } = PlayTotals.None;

    /// <summary>Records that are never written anywhere (replays, tests).</summary>
    public static PlayRecords InMemory() => new(null, TextWriter.Null, readOnly: true);

    /// <summary>Opens the records at path; a missing or empty file is no records yet. A broken one goes to asideFolder (else beside it).</summary>
    public static PlayRecords Open(string path, TextWriter warnings, string? asideFolder = null) =>
        Opened(new(Path.GetFullPath(path), warnings, readOnly: false, asideFolder));

    /// <summary>Reads the records for a data folder this run may not write (another copy holds it): saves do nothing.</summary>
    public static PlayRecords OpenReadOnly(string path, TextWriter warnings) => Opened(new(Path.GetFullPath(path), warnings, readOnly: true));

    /// <summary>The arena's records, by its scene's name; empty ones before it was first played.</summary>
    public ArenaRecord Arena(string scene) => _arenas.GetValueOrDefault(scene, ArenaRecord.None);

    /// <summary>Counts a win of the arena, saves, and tells how it compares with the records before it.</summary>
    public RunVerdict AddWin(string scene, RunFigures run)
    {
        var before = Arena(scene);
        bool fastest = before.BestSeconds is not { } best || run.Seconds < best;
        _arenas[scene] = before with
        {
            BestSeconds = fastest ? Math.Round(run.Seconds, 2) : before.BestSeconds,
            FewestHitsTaken = Math.Min(before.FewestHitsTaken ?? int.MaxValue, run.HitsTaken),
            MostWrecked = Math.Max(before.MostWrecked, run.Wrecked),
            BestStars = Math.Max(before.BestStars, run.Stars),
            Wins = Plus(before.Wins, 1),
        };
        int streak = Plus(Totals.WinStreak, 1);
        Totals = Played(run) with
        {
            Wins = Plus(Totals.Wins, 1),
            WinStreak = streak,
            LongestWinStreak = Math.Max(Totals.LongestWinStreak, streak),
        };
        Save();
        return new RunVerdict(before, fastest);
    }

    /// <summary>Counts a loss of the arena and saves.</summary>
    public RunVerdict AddLoss(string scene, RunFigures run)
    {
        var before = Arena(scene);
        _arenas[scene] = before with { MostWrecked = Math.Max(before.MostWrecked, run.Wrecked), Losses = Plus(before.Losses, 1) };
        Totals = Played(run) with { Losses = Plus(Totals.Losses, 1), WinStreak = 0 };
        Save();
        return new RunVerdict(before, NewBestTime: false);
    }

    /// <summary>A run left before its end (a restart, a quit): its time and wrecks count, nothing else.</summary>
    public void AddUnfinished(RunFigures run)
    {
        if (run.Seconds <= 0 && run.Wrecked <= 0)
        {
            return;
        }
        Totals = Played(run);
        Save();
    }

    private PlayTotals Played(RunFigures run) => Totals with
    {
        PlaySeconds = Math.Round(Totals.PlaySeconds + Math.Max(0, run.Seconds), 2),
        Wrecks = Plus(Totals.Wrecks, Math.Max(0, run.Wrecked)),
    };

    private static int Plus(int a, int b) => (int)Math.Min((long)a + b, int.MaxValue);

    /// <summary>Writes the records through a temporary file; a run of failures is one warning.</summary>
    public void Save()
    {
        if (_path is null || _readOnly)
        {
            return;
        }
        try
        {
            AtomicFile.Write(_path, Write);
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failing)
            {
                _failing = true;
                _warnings.WriteLine($"warning: records not saved to '{_path}': {e.Message}");
            }
        }
    }

    private void Write(Stream stream)
    {
        using var json = new Utf8JsonWriter(stream, WriteOptions);
        json.WriteStartObject();
        json.WriteNumber("version", FormatVersion);
        json.WriteStartObject("arenas");
        foreach (var (scene, record) in _arenas.OrderBy(a => a.Key, StringComparer.Ordinal))
        {
            json.WriteStartObject(scene);
            if (record.BestSeconds is { } best)
            {
                json.WriteNumber("bestSeconds", best);
            }
            if (record.FewestHitsTaken is { } fewest)
            {
                json.WriteNumber("fewestHitsTaken", fewest);
            }
            json.WriteNumber("mostWrecked", record.MostWrecked);
            json.WriteNumber("bestStars", record.BestStars);
            json.WriteNumber("wins", record.Wins);
            json.WriteNumber("losses", record.Losses);
            json.WriteEndObject();
        }
        json.WriteEndObject();
        json.WriteStartObject("totals");
        json.WriteNumber("playSeconds", Totals.PlaySeconds);
        json.WriteNumber("wrecks", Totals.Wrecks);
        json.WriteNumber("wins", Totals.Wins);
        json.WriteNumber("losses", Totals.Losses);
        json.WriteNumber("winStreak", Totals.WinStreak);
        json.WriteNumber("longestWinStreak", Totals.LongestWinStreak);
        json.WriteEndObject();
        json.WriteEndObject();
    }

    private static PlayRecords Opened(PlayRecords records)
    {
        records.Load(records._path!);
        return records;
    }

    private void Load(string path)
    {
        if (AtomicFile.NotARegularFile(path) is { } notAFile)
        {
            _readOnly = true;
            _warnings.WriteLine($"warning: records file '{path}' {notAFile}; it is left alone and records will not be saved");
            return;
        }
        string? problem;
        try
        {
            problem = RecordsJson.Read(BoundedFile.ReadAll(path, SizeLimit), _arenas, totals => Totals = totals);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read ({e.Message})";
        }
        if (problem is null)
        {
            return;
        }
        if (problem.StartsWith(RecordsJson.LaterVersion, StringComparison.Ordinal))
        {
            _readOnly = true;
            _warnings.WriteLine($"warning: records file '{path}' {problem}; it is left untouched and records will not be saved this run");
            return;
        }
        string aside;
        try
        {
            aside = _readOnly ? "left it untouched" : $"kept it as '{AtomicFile.MoveAside(path, _asideFolder)}'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Never written over: what it holds may still be wanted.
            _readOnly = true;
            aside = $"could not move it aside ({e.Message}), so records will not be saved this run";
        }
        int kept = _arenas.Count + (Totals == PlayTotals.None ? 0 : 1);
        bool writeBack = kept > 0 && !_readOnly;
        string start = kept == 0 ? "no records"
            : $"the {kept} valid {(kept == 1 ? "entry" : "entries")} it held{(writeBack ? ", written back" : "")}";
        _warnings.WriteLine($"warning: records file '{path}' {problem}; {aside}; starting with {start}");
        if (writeBack)
        {
            Save();
        }
    }
}
