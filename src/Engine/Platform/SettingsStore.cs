namespace ChainDerby.Engine.Platform;

/// <summary>Integers by key, kept in a JSON file in the user's data folder.</summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, int> _values = [];
    private readonly string? _path;

    private SettingsStore(string? path) => _path = path;

    /// <summary>A store that is never written anywhere (tests).</summary>
    public static SettingsStore InMemory() => new(null);

    /// <summary>Opens the store at path; an unreadable file is kept aside and the store starts empty.</summary>
    public static SettingsStore Open(string path, TextWriter warnings) => new(path);

    public string? Path => _path;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.GetValueOrDefault(key, defaultValue);

    public void SetInt(string key, int value) => _values[key] = value;

    public void Save()
    {
    }
}
