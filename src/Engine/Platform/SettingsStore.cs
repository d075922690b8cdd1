using System.Globalization;
using System.Text.Json;

namespace ChainDerby.Engine.Platform;

/// <summary>Integers by key, kept in a JSON file in the user's data folder.</summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private static readonly JsonWriterOptions WriteOptions = new() { Indented = true };

    private readonly Dictionary<string, int> _values = [];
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
    /// warning line goes to warnings; a file that is not strict JSON keeps every entry that is whole. A path that is no regular file (a pipe, a folder) is one
    /// warning and is never opened or written.
    /// </summary>
    public static SettingsStore Open(string path, TextWriter warnings, IReadOnlyDictionary<string, SettingRange>? ranges = null) =>
        Opened(new(FinalTarget(path), warnings, ranges));

    /// <summary>
    /// Reads the store at path for a data folder that cannot be written: what the file holds is
    /// kept for this run, saves do nothing and the file, broken or not, is never touched.
    /// </summary>
    public static SettingsStore OpenReadOnly(string path, TextWriter warnings, IReadOnlyDictionary<string, SettingRange>? ranges = null) =>
        Opened(new(FinalTarget(path), warnings, ranges, readOnly: true));

    /// <summary>
    /// The file a settings path stands for: a link (a settings file kept with other dotfiles) is read
    /// and replaced at its final target, so that the link stays a link and its target stays current.
    /// </summary>
    private static string FinalTarget(string path) => FileEntries.FinalPath(path);

    private static SettingsStore Opened(SettingsStore store)
    {
        store.Load(store._path!);
        return store;
    }

    internal string? Path => _path;

    public bool TryRead(string key, out int value) => _values.TryGetValue(key, out value);

    public int Read(string key, int fallback) => _values.GetValueOrDefault(key, fallback);

    public void Write(string key, int value) => _values[key] = value;

    /// <summary>Every entry, in key order: a copy, not a view.</summary>
    public IReadOnlyDictionary<string, int> Snapshot() => new SortedDictionary<string, int>(_values, StringComparer.Ordinal);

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
        string temp = _path + ".tmp";
        try
        {
            if (_corruptInPlace)
            {
                MoveCorruptAside(_path);
            }
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(_path)!);
            File.Delete(temp);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                using (var json = new Utf8JsonWriter(stream, WriteOptions))
                {
                    json.WriteStartObject();
                    foreach (var (key, value) in _values)
                    {
                        json.WriteNumber(key, value);
                    }
                    json.WriteEndObject();
                }
                // On disk before the rename, or a power cut could leave an empty file in its place.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, _path, overwrite: true);
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DeleteQuietly(temp);
            if (!_failing)
            {
                _failing = true;
                _warnings.WriteLine($"warning: settings not saved to '{_path}': {e.Message}");
            }
        }
    }

    private void Load(string path)
    {
        if (FileEntries.NotARegularFile(path, followLinks: true) is { } notAFile)
        {
            _readOnly = true;
            _warnings.WriteLine($"warning: settings file '{path}' {notAFile}; it is left alone and settings will not be saved");
            return;
        }
        string? problem;
        try
        {
            problem = Parse(BoundedFile.ReadAll(path, BoundedFile.SettingsLimit));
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
        var text = bytes.AsMemory();
        if (text.Span.StartsWith("\uFEFF"u8))
        {
            text = text[3..];
        }
        if (text.Span.Trim(" \t\r\n"u8).IsEmpty)
        {
            return null;
        }
        List<(string Key, JsonElement Value)> entries;
        string? problem = null;
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return $"holds a JSON {root.ValueKind.ToString().ToLowerInvariant()}, not an object of integers";
            }
            entries = [.. root.EnumerateObject().Select(e => (e.Name, e.Value.Clone()))];
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // One slip must not cost every setting: the entries that are whole on their own are kept.
            problem = $"is not valid JSON ({e.Message})";
            entries = LenientEntries.Read(bytes);
        }
        foreach (var (key, value) in entries)
        {
            string? wrong = ReadEntry(key, value);
            problem ??= wrong;
        }
        return problem;
    }

    /// <summary>Takes one entry if its value is one the key may hold; otherwise says what is wrong with it.</summary>
    private string? ReadEntry(string key, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int number))
        {
            return $"has a value for '{key}' that is not a 32-bit integer";
        }
        if (_ranges.TryGetValue(key, out var range) && !range.Contains(number))
        {
            return $"has '{key}' = {number}, outside {range}";
        }
        _values[key] = number;
        return null;
    }

    /// <summary>Renames the file at path to a free .corrupt-&lt;UTC time&gt; name and returns that name.</summary>
    private string MoveCorruptAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
        {
            aside = $"{path}.corrupt-{stamp}-{n}";
        }
        File.Move(path, aside);
        _corruptInPlace = false;
        return aside;
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a leftover temporary file; the next save replaces it.
        }
    }
}
