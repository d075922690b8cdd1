using System.Text;
using System.Text.Json;

namespace ChainDerby.Engine.Platform;

/// <summary>
/// The well-formed <c>"Key": value</c> entries of a text that is not strict JSON (a stray comma, a
/// comment, a value like 050, another encoding): each value that parses as JSON on its own is
/// handed out as it is, for the caller to judge; the rest is skipped. Nothing here knows what a
/// value may look like.
/// </summary>
internal static class LenientEntries
{
    private static readonly JsonDocumentOptions ValueOptions = new() { MaxDepth = 8 };

    public static List<(string Key, JsonElement Value)> Read(byte[] bytes)
    {
        var tokens = Tokens(Decode(bytes));
        var entries = new List<(string, JsonElement)>();
        for (int i = 0; i + 2 < tokens.Count; i++)
        {
            bool followedByColon = i + 3 < tokens.Count && tokens[i + 3] == ":";
            if (tokens[i].StartsWith('"') && tokens[i + 1] == ":" && !IsPunctuation(tokens[i + 2]) && !followedByColon
                && Parse(tokens[i]) is { ValueKind: JsonValueKind.String } key && Parse(tokens[i + 2]) is { } value)
            {
                entries.Add((key.GetString()!, value));
            }
        }
        return entries;
    }

    /// <summary>Text in the encoding its byte-order mark names, else UTF-16 when every other byte is zero, else UTF-8.</summary>
    private static string Decode(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), LooksLikeUtf16(bytes) ?? Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static Encoding? LooksLikeUtf16(byte[] bytes)
    {
        if (bytes.Length < 4 || bytes.Length % 2 != 0)
        {
            return null;
        }
        bool evenZero = bytes[0] == 0 && bytes[2] == 0, oddZero = bytes[1] == 0 && bytes[3] == 0;
        return evenZero == oddZero ? null : evenZero ? Encoding.BigEndianUnicode : Encoding.Unicode;
    }

    /// <summary>Strings (with their quotes), the punctuation <c>{ } [ ] : ,</c> and runs of anything else; whitespace and comments dropped.</summary>
    private static List<string> Tokens(string text)
    {
        var tokens = new List<string>();
        int at = 0;
        while (at < text.Length)
        {
            char c = text[at];
            if (char.IsWhiteSpace(c))
            {
                at++;
            }
            else if (c == '/' && at + 1 < text.Length && text[at + 1] is '/' or '*')
            {
                int end = text[at + 1] == '/' ? text.IndexOf('\n', at) : text.IndexOf("*/", at + 2, StringComparison.Ordinal);
                at = end < 0 ? text.Length : end + (text[at + 1] == '/' ? 1 : 2);
            }
            else if (c == '"')
            {
                int end = at + 1;
                while (end < text.Length && text[end] != '"' && text[end] != '\n')
                {
                    end += text[end] == '\\' ? 2 : 1;
                }
                end = Math.Min(end + 1, text.Length);
                tokens.Add(text[at..end]);
                at = end;
            }
            else if (IsPunctuation(c.ToString()))
            {
                tokens.Add(c.ToString());
                at++;
            }
            else
            {
                int end = at;
                while (end < text.Length && !char.IsWhiteSpace(text[end]) && text[end] != '"' && !IsPunctuation(text[end].ToString())
                    && !(text[end] == '/' && end + 1 < text.Length && text[end + 1] is '/' or '*'))
                {
                    end++;
                }
                tokens.Add(text[at..end]);
                at = end;
            }
        }
        return tokens;
    }

    private static bool IsPunctuation(string token) => token is "{" or "}" or "[" or "]" or ":" or ",";

    private static JsonElement? Parse(string token)
    {
        try
        {
            using var document = JsonDocument.Parse(token, ValueOptions);
            return document.RootElement.Clone();
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
