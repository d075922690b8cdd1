using System.Globalization;
using ChainDerby.Engine.Platform;

namespace ChainDerby.Desktop.Settings;

/// <summary>
/// One player setting: its key in the settings file, its label, the values it may take (in the
/// order the menu steps through them); a toggle is off and on, saved as false and true, and a press flips it.
/// </summary>
internal sealed record Setting(string Key, string Label, int Default, int[] Choices, Func<int, string> Format, bool IsToggle = false)
{
    public static Setting Toggle(string key, string label, bool on = false) =>
        new(key, label, on ? 1 : 0, [0, 1], v => v != 0 ? "ON" : "OFF", IsToggle: true);

    public static Setting Percent(string key, string label, int fallback, params int[] choices) =>
        new(key, label, fallback, choices, v => string.Create(CultureInfo.InvariantCulture, $"{v}%"));

    /// <summary>What the settings file may hold for this key; a value outside is a bad entry.</summary>
    public SettingRange Range => IsToggle ? SettingRange.Switch : new(Choices.Min(), Choices.Max());

    public bool Allows(int value) => Array.IndexOf(Choices, value) >= 0;

    /// <summary>The choice one step from value, direction +1 or -1; the first and last choices are ends, not a ring.</summary>
    public int Step(int value, int direction)
    {
        int at = Math.Max(Array.IndexOf(Choices, value), 0);
        return Choices[Math.Clamp(at + Math.Sign(direction), 0, Choices.Length - 1)];
    }
}
