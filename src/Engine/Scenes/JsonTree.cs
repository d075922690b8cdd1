/*
 * Turns a file's bytes into a JsonItem tree, or into the line and message of its first error.
 * Parse indexes the line starts, checks the encoding of the whole buffer, then passes one reader
 * by reference to ReadValue, which recurses into nested values. The reader gives byte offsets and
 * LineOf turns them into lines, so the index must come from the same bytes.
 */
using System.Buffers;
using System.Text;
using System.Text.Unicode;
using System.Text.Json;

namespace ChainDerby.Engine.Scenes;

/// <summary>Reads content JSON (comments and trailing commas allowed) into items that know their lines.</summary>
internal static class JsonTree
{
    /// <summary>
    /// The depth limit stays at the reader's default of 64: deeper nesting raises a JsonException,
    /// which also bounds the recursion in ReadValue.
    /// </summary>
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The file's root value, or null with the line and message of the first syntax or encoding error.</summary>
    public static JsonItem? Parse(byte[] utf8, out int errorLine, out string error)
    {
        errorLine = 0;
        error = "";
        var lines = LineStarts(utf8);
        // The reader would only notice inside a string, and then throw something other than a JSON error.
        if (Utf8.ToUtf16(utf8, new char[utf8.Length], out int valid, out _, replaceInvalidSequences: false) != OperationStatus.Done)
        {
            // The count of bytes converted before the bad sequence is also that sequence's offset.
            // One char per byte is room enough for any UTF-8, so a short buffer cannot be the
            // cause.
            errorLine = LineOf(lines, valid);
            error = $"not valid UTF-8 at byte {valid}";
            return null;
        }
        var reader = new Utf8JsonReader(utf8, Options);
        try
        {
            // Empty input throws a JsonException here rather than returning false, so the result
            // needs no check.
            reader.Read();
            var root = ReadValue(ref reader, lines);
            if (reader.Read())
            {
                errorLine = LineOf(lines, reader.TokenStartIndex);
                error = "invalid JSON: more than one value at the top level";
                return null;
            }
            return root;
        }
        catch (JsonException e)
        {
            // The exception counts lines from 0: its 2 is reported as 3.
            errorLine = (int)(e.LineNumber ?? 0) + 1;
            error = "invalid JSON: " + CleanMessage(e.Message);
            return null;
        }
    }

    /// <summary>
    /// Expects the reader on the value's first token and leaves it on the last, so the caller's
    /// next Read moves to what follows.
    /// </summary>
    private static JsonItem ReadValue(ref Utf8JsonReader reader, List<long> lines)
    {
        int line = LineOf(lines, reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var members = new List<JsonMember>();
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    string name = reader.GetString()!;
                    // Taken before the next Read, which moves TokenStartIndex on to the value,
                    // perhaps on a later line.
                    int keyLine = LineOf(lines, reader.TokenStartIndex);
                    reader.Read();
                    members.Add(new JsonMember(name, keyLine, ReadValue(ref reader, lines)));
                }
                return JsonItem.OfObject(members, line);
            }
            case JsonTokenType.StartArray:
            {
                var items = new List<JsonItem>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    items.Add(ReadValue(ref reader, lines));
                }
                return JsonItem.OfArray(items, line);
            }
            case JsonTokenType.String:
                return JsonItem.OfString(reader.GetString()!, line);
            case JsonTokenType.Number:
                return JsonItem.OfNumber(reader.GetDouble(), Encoding.UTF8.GetString(reader.ValueSpan), line);
            case JsonTokenType.True:
                return JsonItem.OfLiteral(JsonItemKind.True, line);
            case JsonTokenType.False:
                return JsonItem.OfLiteral(JsonItemKind.False, line);
            default:
                return JsonItem.OfLiteral(JsonItemKind.Null, line);
        }
    }

    private static List<long> LineStarts(byte[] utf8)
    {
        var starts = new List<long> { 0 };
        for (int i = 0; i < utf8.Length; i++)
        {
            if (utf8[i] == (byte)'\n')
            {
                starts.Add(i + 1);
            }
        }
        return starts;
    }

    private static int LineOf(List<long> starts, long offset)
    {
        int index = starts.BinarySearch(offset);
        return (index >= 0 ? index : ~index - 1) + 1;
    }

    // The reader appends its own position ("LineNumber: 3 | BytePositionInLine: 7."); we report the line apart.
    private static string CleanMessage(string message)
    {
        int at = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        string text = at >= 0 ? message[..at].TrimEnd() : message;
        // The reader quotes the rest of a bad literal, line breaks and all: one error, one line.
        return string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }
}
