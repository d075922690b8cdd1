/*
 * Turns each event into one line of JSON and appends it to a local file. Write holds the lock
 * while FormatLine builds the whole line in a reused memory buffer and Append then checks the
 * path, rotates if needed and writes the bytes. Formatting ends before the file is touched, so an
 * event that cannot be formatted adds nothing to it. A failure in either step ends in Write as a
 * warning.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace ChainDerby.Engine.Platform;

/// <summary>
/// Appends one JSON line per event ({"time", "name", "parameters"}, parameters in their
/// dictionary's order) and moves the file to name.1.ext once it would pass 1 MiB.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink
{
    public const string FileName = "analytics.jsonl";
    internal const long RotateBytes = 1 << 20;

    private readonly string _rotatedPath;
    private readonly TextWriter _warnings;
    /// <summary>
    /// Shared by all calls and refilled for each event, so it and _json may be used only under
    /// _gate.
    /// </summary>
    private readonly ArrayBufferWriter<byte> _line = new();
    private readonly Utf8JsonWriter _json;
    private readonly Lock _gate = new();
    private bool _failing;

    public JsonLinesAnalyticsSink(string path, TextWriter warnings)
    {
        FilePath = Path.GetFullPath(path);
        // For example, analytics.jsonl rotates to analytics.1.jsonl in the same folder.
        _rotatedPath = Path.Combine(Path.GetDirectoryName(FilePath)!,
            Path.GetFileNameWithoutExtension(FilePath) + ".1" + Path.GetExtension(FilePath));
        _warnings = warnings;
        // A local log, never embedded in a page: keep non-ASCII text readable.
        _json = new Utf8JsonWriter(_line, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    internal string FilePath { get; }

    public void Write(string eventName, IDictionary<string, object> parameters)
    {
        lock (_gate)
        {
            try
            {
                FormatLine(eventName, parameters);
                Append();
                // Reached only after a full append, so the next failure warns again.
                _failing = false;
            }
            catch (Exception e)
            {
                // Analytics must never stop the game: one warning per run of failures.
                if (!_failing)
                {
                    _failing = true;
                    _warnings.WriteLine($"warning: analytics event '{eventName}' not written to '{FilePath}': {e.Message}");
                }
            }
        }
    }

    private void FormatLine(string eventName, IDictionary<string, object> parameters)
    {
        // Both are reset first, because an event that failed midway can leave part of a line and
        // an open object.
        _line.ResetWrittenCount();
        _json.Reset();
        _json.WriteStartObject();
        _json.WriteString("time", DateTime.UtcNow);
        _json.WriteString("name", eventName);
        _json.WriteStartObject("parameters");
        foreach (var (key, value) in parameters)
        {
            WriteValue(key, value);
        }
        _json.WriteEndObject();
        _json.WriteEndObject();
        // Moves the writer's pending bytes into _line; the newline bypasses the writer, so it must
        // come after this.
        _json.Flush();
        _line.Write("\n"u8);
    }

    private void WriteValue(string key, object? value)
    {
        switch (value)
        {
            case int i:
                _json.WriteNumber(key, i);
                break;
            case long l:
                _json.WriteNumber(key, l);
                break;
            case bool b:
                _json.WriteBoolean(key, b);
                break;
            case null:
                _json.WriteNull(key);
                break;
            default:
                // Other types become JSON strings, in the same form under every culture: a double
                // 1.5 gives "1.5".
                _json.WriteString(key, value as string ?? Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    private void Append()
    {
        // A pipe would block the game on open, and a link would write into whatever it points at.
        if (FileEntries.NotARegularFile(FilePath, followLinks: false) is { } notAFile)
        {
            throw new IOException($"the file {notAFile}");
        }
        var current = new FileInfo(FilePath);
        // With 1,048,500 bytes present, a 100-byte line would pass 1,048,576 and rotates first;
        // reaching the limit exactly does not. An empty file stays, so an oversized line is still
        // written.
        if (current.Exists && current.Length > 0 && current.Length + _line.WrittenCount > RotateBytes)
        {
            File.Move(FilePath, _rotatedPath, overwrite: true);
        }
        using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
        file.Write(_line.WrittenSpan);
    }
}
