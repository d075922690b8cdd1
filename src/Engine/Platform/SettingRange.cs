using System.Globalization;

namespace ChainDerby.Engine.Platform;

/// <summary>The values a settings key may hold, both ends included; a stored value outside is a bad entry.</summary>
public readonly record struct SettingRange(int Min, int Max)
{
    public bool Contains(int value) => value >= Min && value <= Max;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Min} to {Max}");
}
