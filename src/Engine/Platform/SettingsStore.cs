using System.Globalization;
using System.Text.Json;

namespace ChainDerby.Engine.Platform;

/// <summary>
/// Integers by key, kept in a JSON file in the user's config folder: a "version" field, then each
/// key in the form its range gives (true/false, a key's name, a number). Files from before the
/// version field, all plain numbers, are read and written back in the current form.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>The file's format: 1 is the first with names and true/false; a file without one is older.</summary>
    public const int FormatVersion = 1;

    public const string VersionKey = "version";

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

    // Where a broken file is kept aside: the state folder, or beside the file.
    private readonly string? _asideFolder;

    private SettingsStore(string? path, TextWriter warnings, IReadOnlyDictionary<string, SettingRange>? ranges, bool readOnly = false,
        string? asideFolder = null)
    {
        _path = path;
        _asideFolder = asideFolder;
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
    /// warning and is never opened or written. asideFolder, when given, takes the kept-aside files.
    /// </summary>
    public static SettingsStore Open(string path, TextWriter warnings, IReadOnlyDictionary<string, SettingRange>? ranges = null,
        string? asideFolder = null) =>
        Opened(new(FinalTarget(path), warnings, ranges, asideFolder: asideFolder));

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

    /// <summary>Every entry, in key order: a copy, not a view.</summary>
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
                json.WriteNumber(VersionKey, FormatVersion);
                foreach (var (key, value) in _values)
                {
                    FormOf(key).Write(json, key, value);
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
        if (FileEntries.NotARegularFile(path, followLinks: true) is { } notAFile)
        {
            _readOnly = true;
            _warnings.WriteLine($"warning: settings file '{path}' {notAFile}; it is left alone and settings will not be saved");
            return;
        }
        string? problem;
        bool olderForm = false;
        try
        {
            problem = Parse(BoundedFile.ReadAll(path, BoundedFile.SettingsLimit), out olderForm);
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
            if (olderForm && !_readOnly)
            {
                // Rewritten at once, so a person who opens it finds names and true/false.
                Save();
            }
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

    /// <summary>
    /// Fills the store from the file's bytes; returns what is wrong with them, or null. olderForm
    /// is set when the file is not in the current form (no version, or plain numbers).
    /// </summary>
    private string? Parse(byte[] bytes, out bool olderForm)
    {
        olderForm = false;
        if (!JsonFileText.TryContent(bytes, out var text))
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
                return $"holds a JSON {root.ValueKind.ToString().ToLowerInvariant()}, not an object of settings";
            }
            entries = [.. root.EnumerateObject().Select(e => (e.Name, e.Value.Clone()))];
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // One slip must not cost every setting: the entries that are whole on their own are kept.
            problem = $"is not valid JSON ({e.Message})";
            entries = LenientEntries.Read(bytes);
        }
        olderForm = !entries.Exists(e => e.Key == VersionKey);
        foreach (var (key, value) in entries)
        {
            string? wrong = key == VersionKey ? CheckVersion(value) : ReadEntry(key, value, ref olderForm);
            problem ??= wrong;
        }
        return problem;
    }

    /// <summary>
    /// Takes one entry if its value is one the key may hold, in its form or as an older file's plain
    /// number (olderForm is then set); otherwise says what is wrong with it.
    /// </summary>
    private string? ReadEntry(string key, JsonElement value, ref bool olderForm)
    {
        var form = FormOf(key);
        if (form.Read(value, out bool plain) is not { } number)
        {
            return $"has a value for '{key}' that is not {form.Expected}";
        }
        if (_ranges.TryGetValue(key, out var range) && !range.Contains(number))
        {
            return $"has '{key}' = {number}, outside {range}";
        }
        olderForm |= plain;
        _values[key] = number;
        return null;
    }

    /// <summary>
    /// A later game's file is read for what this one knows and never written: a save in this
    /// format would drop what the later one added.
    /// </summary>
    private string? CheckVersion(JsonElement version)
    {
        if (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int number) || number < 1)
        {
            return $"has a '{VersionKey}' that is not a whole number of 1 or more";
        }
        if (number > FormatVersion && !_readOnly)
        {
            _readOnly = true;
            _warnings.WriteLine($"warning: settings file '{_path}' is version {number}, from a later game (this one writes {FormatVersion}); " +
                "it is read for what this version knows and settings will not be saved");
        }
        return null;
    }

    private SettingForm FormOf(string key) => _ranges.TryGetValue(key, out var range) ? range.Form : SettingForm.Number;

    private string MoveCorruptAside(string path)
    {
        string aside = AtomicFile.MoveAside(path, _asideFolder);
        _corruptInPlace = false;
        return aside;
    }
}
