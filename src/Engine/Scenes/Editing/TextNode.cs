namespace ChainDerby.Engine.Scenes.Editing;

public enum TextNodeKind { Object, Array, String, Number, Literal }

/// <summary>A property of an object in a file's text: its key and where the key starts.</summary>
public readonly record struct TextMember(string Key, int KeyStart, TextNode Value);

/// <summary>
/// A JSON value as it stands in a file's text: where it starts and ends, so that an edit replaces
/// exactly its characters and leaves every other one as it was.
/// </summary>
public sealed class TextNode
{
    private static readonly IReadOnlyList<TextNode> NoItems = [];
    private static readonly IReadOnlyList<TextMember> NoMembers = [];

    internal TextNode(TextNodeKind kind, int start, int end)
    {
        Kind = kind;
        Start = start;
        End = end;
    }

    public TextNodeKind Kind { get; }

    /// <summary>Index of the value's first character in the text.</summary>
    public int Start { get; }

    /// <summary>Index just past the value's last character.</summary>
    public int End { get; }

    /// <summary>A string's decoded value; a number or literal as written.</summary>
    public string Value { get; internal init; } = "";

    public IReadOnlyList<TextNode> Items { get; internal init; } = NoItems;
    public IReadOnlyList<TextMember> Members { get; internal init; } = NoMembers;

    public TextNode? Member(string key)
    {
        foreach (var m in Members)
        {
            if (m.Key == key)
            {
                return m.Value;
            }
        }
        return null;
    }
}
