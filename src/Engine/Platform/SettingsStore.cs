using System.Text.Json;

namespace ChainDerby.Engine.Platform;

/// <summary>Integers by key, kept in a JSON file in the user's data folder.</summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private static readonly JsonWriterOptions WriteOptions = new() { Indented = true };

    private readonly Dictionary<string, int> _values = [];

    // Held for this run and carried into its replays, never saved.
    private readonly Dictionary<string, int> _runOnly = [];
    private readonly string? _path;
    private readonly TextWriter _warnings;
    private readonly IReadOnlyDictionary<string, SettingRange> _ranges;

    // Read from a folder that cannot be written, or a path that is no regular file: the file is never touched.
    private bool _readOnly;

    // A broken file that could not be moved aside yet: a save must not replace it.
    private bool _corruptInPlace;

    // Saves keep failing in an unwritable place: one warning says so, not one per save.
    private bool _failing;

    private SettingsStore(string? path, TextWriter warnings, IReadOnlyDictionary<string, SettingRange>? ranges, bool readOnly = false)
    {
        _path = path;
        _warnings = warnings;
        _ranges = ranges ?? new Dictionary<string, SettingRange>();
        _readOnly = readOnly;
    }

    /// <summary>A store that is never written anywhere (tests, replays).</summary>
    public static SettingsStore InMemory() => new(null, TextWriter.Null, null);

    /// <summary>
    /// Opens the store at path. A missing or empty file gives an empty store; an unreadable or
    /// broken one (ranges name the values each key may hold) is kept aside with a
    /// .corrupt-&lt;time&gt; suffix, the valid entries it held are written back at once, and one
    /// warning line goes to warnings. A path that is no regular file (a pipe, a folder) is one
    /// warning and is never opened or written.
    /// </summary>
    public static SettingsStore Open(string path, TextWriter warnings, IReadOnlyDictionary<string, SettingRange>? ranges = null) =>
        Opened(new(System.IO.Path.GetFullPath(path), warnings, ranges));

    /// <summary>
    /// Reads the store at path for a data folder that cannot be written: what the file holds is
    /// kept for this run, saves do nothing and the file, broken or not, is never touched.
    /// </summary>
    public static SettingsStore OpenReadOnly(string path, TextWriter warnings, IReadOnlyDictionary<string, SettingRange>? ranges = null) =>
        Opened(new(System.IO.Path.GetFullPath(path), warnings, ranges, readOnly: true));

    private static SettingsStore Opened(SettingsStore store)
    {
        store.Load(store._path!);
        return store;
    }

    internal string? Path => _path;

    public bool TryRead(string key, out int value) => _runOnly.TryGetValue(key, out value) || _values.TryGetValue(key, out value);

    public int Read(string key, int fallback) => TryRead(key, out int value) ? value : fallback;

    public void Write(string key, int value)
    {
        _runOnly.Remove(key);
        _values[key] = value;
    }

    /// <summary>Holds a value for this run only: read back like any other, never saved, gone with <see cref="Forget"/>.</summary>
    public void WriteForRun(string key, int value) => _runOnly[key] = value;

    /// <summary>Drops a value held for this run only; a saved one under the key stays.</summary>
    public void Forget(string key) => _runOnly.Remove(key);

    /// <summary>Every entry, the run's own included, in key order: a copy, not a view.</summary>
    public IReadOnlyDictionary<string, int> Snapshot()
    {
        var all = new SortedDictionary<string, int>(_values, StringComparer.Ordinal);
        foreach (var (key, value) in _runOnly)
        {
            all[key] = value;
        }
        return all;
    }

    /// <summary>
    /// Writes a temporary file beside the store and renames it over the old one, so a crash
    /// leaves either the old file or the new one. The temporary file is always created afresh, so a
    /// link left in its place is removed, never written through. A run of failures is one warning
    /// line; every save retries.
    /// </summary>
    public void Save()
    {
        if (_path is null || _readOnly)
        {
            return;
        }
        try
        {
            if (_corruptInPlace)
            {
                MoveCorruptAside(_path);
            }
            AtomicFile.Write(_path, stream =>
            {
                using var json = new Utf8JsonWriter(stream, WriteOptions);
                json.WriteStartObject();
                foreach (var (key, value) in _values)
                {
                    json.WriteNumber(key, value);
                }
                json.WriteEndObject();
            });
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failing)
            {
                _failing = true;
                _warnings.WriteLine($"warning: settings not saved to '{_path}': {e.Message}");
            }
        }
    }

    private void Load(string path)
    {
        if (AtomicFile.NotARegularFile(path) is { } notAFile)
        {
            _readOnly = true;
            _warnings.WriteLine($"warning: settings file '{path}' {notAFile}; it is left alone and settings will not be saved");
            return;
        }
        string? problem;
        try
        {
            problem = Parse(File.ReadAllBytes(path));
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

        _corruptInPlace = true;
        string aside;
        try
        {
            aside = _readOnly ? "left it untouched" : $"kept it as '{MoveCorruptAside(path)}'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            aside = $"could not move it aside ({e.Message}), so it stays untouched until it can be";
        }
        int kept = _values.Count;
        bool writeBack = kept > 0 && !_corruptInPlace && !_readOnly;
        string start = kept == 0 ? "empty settings"
            : $"the {kept} valid {(kept == 1 ? "entry" : "entries")} it held{(writeBack ? ", written back" : "")}";
        _warnings.WriteLine($"warning: settings file '{path}' {problem}; {aside}; starting with {start}");
        if (writeBack)
        {
            Save();
        }
    }

    /// <summary>Fills the store from the file's bytes; returns what is wrong with them, or null.</summary>
    private string? Parse(byte[] bytes)
    {
        if (!JsonFileText.TryContent(bytes, out var text))
        {
            return null;
        }
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return $"holds a JSON {root.ValueKind.ToString().ToLowerInvariant()}, not an object of integers";
            }
            string? problem = null;
            foreach (var entry in root.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out int value))
                {
                    problem ??= $"has a value for '{entry.Name}' that is not a 32-bit integer";
                }
                else if (_ranges.TryGetValue(entry.Name, out var range) && !range.Contains(value))
                {
                    problem ??= $"has '{entry.Name}' = {value}, outside {range}";
                }
                else
                {
                    _values[entry.Name] = value;
                }
            }
            return problem;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            _values.Clear();
            return $"is not valid JSON ({e.Message})";
        }
    }

    private string MoveCorruptAside(string path)
    {
        string aside = AtomicFile.MoveAside(path);
        _corruptInPlace = false;
        return aside;
    }
}
