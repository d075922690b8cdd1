using System.Globalization;

namespace ChainDerby.Engine.Scenes;

internal enum JsonItemKind { Object, Array, String, Number, True, False, Null }

/// <summary>A property of a JSON object with the line of its key.</summary>
internal readonly record struct JsonMember(string Name, int Line, JsonItem Value);

/// <summary>
/// A parsed JSON value that remembers the line it started on, so that every error in a content
/// file can point at its line.
/// </summary>
internal sealed class JsonItem
{
    private static readonly IReadOnlyList<JsonItem> NoItems = [];
    private static readonly IReadOnlyList<JsonMember> NoMembers = [];

    private JsonItem(JsonItemKind kind, int line)
    {
        Kind = kind;
        Line = line;
    }

    public JsonItemKind Kind { get; }

    /// <summary>1-based line of the value's first character.</summary>
    public int Line { get; }

    public string Text { get; private init; } = "";
    public double Number { get; private init; }
    public IReadOnlyList<JsonItem> Items { get; private init; } = NoItems;
    public IReadOnlyList<JsonMember> Members { get; private init; } = NoMembers;

    public bool IsString => Kind == JsonItemKind.String;
    public bool IsBool => Kind is JsonItemKind.True or JsonItemKind.False;

    /// <summary>A number that a float holds: 1e39 or 1e309 would turn into infinity and poison the physics.</summary>
    public bool IsFloat => Kind == JsonItemKind.Number && float.IsFinite((float)Number);

    public const string FloatForm = "a number within ±3.4e38";

    public static JsonItem OfString(string text, int line) => new(JsonItemKind.String, line) { Text = text };

    /// <param name="raw">The number as written, kept for messages and canonical keys.</param>
    public static JsonItem OfNumber(double value, string raw, int line) => new(JsonItemKind.Number, line) { Number = value, Text = raw };

    public static JsonItem OfLiteral(JsonItemKind kind, int line) => new(kind, line);
    public static JsonItem OfArray(IReadOnlyList<JsonItem> items, int line) => new(JsonItemKind.Array, line) { Items = items };
    public static JsonItem OfObject(IReadOnlyList<JsonMember> members, int line) => new(JsonItemKind.Object, line) { Members = members };

    public JsonMember? Member(string name)
    {
        foreach (var m in Members)
        {
            if (m.Name == name)
            {
                return m;
            }
        }
        return null;
    }

    /// <summary>What the value is, for "expected ..., found ..." messages.</summary>
    public string Describe() => Kind switch
    {
        JsonItemKind.Object => "an object",
        JsonItemKind.Array => $"a list of {Items.Count}",
        JsonItemKind.String => $"the string \"{Text}\"",
        JsonItemKind.Number => $"the number {Text}",
        JsonItemKind.True => "true",
        JsonItemKind.False => "false",
        _ => "null",
    };

    /// <summary>A compact canonical form: equal values give equal text whatever their layout.</summary>
    public string Canonical() => Kind switch
    {
        JsonItemKind.Object => "{" + string.Join(",", Members.OrderBy(m => m.Name, StringComparer.Ordinal)
            .Select(m => $"\"{m.Name}\":{m.Value.Canonical()}")) + "}",
        JsonItemKind.Array => "[" + string.Join(",", Items.Select(i => i.Canonical())) + "]",
        JsonItemKind.String => $"\"{Text}\"",
        JsonItemKind.Number => Number.ToString("R", CultureInfo.InvariantCulture),
        JsonItemKind.True => "true",
        JsonItemKind.False => "false",
        _ => "null",
    };
}
