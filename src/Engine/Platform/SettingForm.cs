using System.Text.Json;

namespace ChainDerby.Engine.Platform;

/// <summary>
/// How a setting's whole number is spelt in the settings file: a number, true/false, or a name
/// from a table. Every form also reads the plain number older files held, and says so, so that
/// the store writes the file back in the form a person can read.
/// </summary>
public abstract class SettingForm
{
    public static readonly SettingForm Number = new NumberForm();

    /// <summary>true and false for 1 and 0.</summary>
    public static readonly SettingForm Switch = new SwitchForm();

    /// <summary>A name for each value (a key's name for its code); names are read in any case. expected says what a name looks like, for a warning.</summary>
    public static SettingForm Names(IReadOnlyDictionary<int, string> names, string expected) => new NameForm(names, expected);

    internal abstract void Write(Utf8JsonWriter json, string key, int value);

    /// <summary>The value the element spells, or null; plain is set when it was an older file's plain number.</summary>
    internal abstract int? Read(JsonElement element, out bool plain);

    /// <summary>What the form accepts, for a warning.</summary>
    internal abstract string Expected { get; }

    private static int? PlainNumber(JsonElement element, out bool plain)
    {
        plain = element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out _);
        return plain ? element.GetInt32() : null;
    }

    private sealed class NumberForm : SettingForm
    {
        internal override void Write(Utf8JsonWriter json, string key, int value) => json.WriteNumber(key, value);

        internal override int? Read(JsonElement element, out bool plain)
        {
            int? value = PlainNumber(element, out _);
            plain = false;
            return value;
        }

        internal override string Expected => "a 32-bit whole number";
    }

    private sealed class SwitchForm : SettingForm
    {
        internal override void Write(Utf8JsonWriter json, string key, int value) => json.WriteBoolean(key, value != 0);

        internal override int? Read(JsonElement element, out bool plain) => element.ValueKind switch
        {
            JsonValueKind.True => Spelt(1, out plain),
            JsonValueKind.False => Spelt(0, out plain),
            _ => PlainNumber(element, out plain),
        };

        internal override string Expected => "true or false";
    }

    private sealed class NameForm(IReadOnlyDictionary<int, string> names, string expected) : SettingForm
    {
        private readonly Dictionary<string, int> _values = names.ToDictionary(n => n.Value, n => n.Key, StringComparer.OrdinalIgnoreCase);

        internal override void Write(Utf8JsonWriter json, string key, int value)
        {
            if (names.TryGetValue(value, out string? name))
            {
                json.WriteString(key, name);
            }
            else
            {
                json.WriteNumber(key, value);
            }
        }

        internal override int? Read(JsonElement element, out bool plain)
        {
            if (element.ValueKind == JsonValueKind.String)
            {
                plain = false;
                return _values.TryGetValue(element.GetString()!, out int value) ? value : null;
            }
            return PlainNumber(element, out plain);
        }

        internal override string Expected => expected;
    }

    private static int Spelt(int value, out bool plain)
    {
        plain = false;
        return value;
    }
}
