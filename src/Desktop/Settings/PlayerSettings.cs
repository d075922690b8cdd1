using System.Globalization;
using ChainDerby.Engine.Platform;
using Raylib_cs;

namespace ChainDerby.Desktop.Settings;

/// <summary>
/// The player's settings for this run: what the settings file holds, under the command line's
/// overrides, which last for the run only and are never saved. A change made in the settings
/// screen is saved at once and wins over the override of that setting. A stored value that is
/// not one of a setting's choices is named on one warning line and that setting alone takes its
/// default; the file keeps every key, unknown ones too.
/// </summary>
internal sealed class PlayerSettings
{
    private readonly SettingsStore _store;
    private readonly Dictionary<Setting, int> _saved = [];
    private readonly Dictionary<Setting, int> _overrides;

    private PlayerSettings(SettingsStore store, KeyBindings keys, Dictionary<Setting, int> overrides)
    {
        _store = store;
        Keys = keys;
        _overrides = overrides;
    }

    public KeyBindings Keys { get; }

    /// <summary>Grows with every change, so that whoever applies the settings knows when to look again.</summary>
    public int Version { get; private set; }

    public int this[Setting setting] => _overrides.TryGetValue(setting, out int value) ? value : _saved[setting];

    public bool IsOn(Setting setting) => this[setting] != 0;

    /// <summary>Reads the settings from store (kept at file, for the warnings) and applies overrides for this run.</summary>
    public static PlayerSettings Load(SettingsStore store, string file, TextWriter warnings, IReadOnlyDictionary<Setting, int>? overrides = null)
    {
        var stored = new Dictionary<GameAction, int>();
        foreach (var action in KeyBindings.Actions)
        {
            if (store.TryRead(KeyBindings.KeyOf(action), out int code))
            {
                stored[action] = code;
            }
        }
        var keys = KeyBindings.From(stored, (action, why) =>
            warnings.WriteLine($"warning: settings file '{file}': '{KeyBindings.KeyOf(action)}' is refused: {why}; {KeyBindings.Label(action)} keeps its default"));
        var settings = new PlayerSettings(store, keys, overrides?.ToDictionary() ?? []);
        foreach (var setting in SettingsCatalogue.All)
        {
            int value = setting.Default;
            if (store.TryRead(setting.Key, out int read))
            {
                if (setting.Allows(read))
                {
                    value = read;
                }
                else
                {
                    warnings.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"warning: settings file '{file}': '{setting.Key}' = {read} is not one of {string.Join(", ", setting.Choices)}; using {setting.Default}"));
                }
            }
            settings._saved[setting] = value;
        }
        return settings;
    }

    /// <summary>
    /// This machine's default for a setting the player never chose (nothing saved, nothing on the
    /// command line): held for this run like an override, so that choosing in the settings screen
    /// saves and wins as ever.
    /// </summary>
    public void DefaultOnThisMachine(Setting setting, int value)
    {
        if (setting.Allows(value) && !_overrides.ContainsKey(setting) && !_store.TryRead(setting.Key, out _))
        {
            _overrides[setting] = value;
            Version++;
        }
    }

    /// <summary>Sets and saves a setting; a value that is not one of its choices is ignored.</summary>
    public void Set(Setting setting, int value)
    {
        if (!setting.Allows(value))
        {
            return;
        }
        _overrides.Remove(setting);
        _saved[setting] = value;
        _store.Write(setting.Key, value);
        _store.Save();
        Version++;
    }

    /// <summary>Binds and saves; returns why not when the key is refused.</summary>
    public string? Rebind(GameAction action, KeyboardKey key)
    {
        if (Keys.TryBind(action, key) is { } refused)
        {
            return refused;
        }
        _store.Write(KeyBindings.KeyOf(action), (int)key);
        _store.Save();
        Version++;
        return null;
    }
}
