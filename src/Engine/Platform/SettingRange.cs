using System.Globalization;

namespace ChainDerby.Engine.Platform;

/// <summary>
/// The values a settings key may hold, both ends included, and how the file spells them; a stored
/// value outside is a bad entry.
/// </summary>
public readonly record struct SettingRange(int Min, int Max)
{
    public SettingForm Form { get; init; } = SettingForm.Number;

    /// <summary>Off and on, written false and true.</summary>
    public static SettingRange Switch { get; } = new(0, 1) { Form = SettingForm.Switch };

    public bool Contains(int value) => value >= Min && value <= Max;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Min} to {Max}");
}
