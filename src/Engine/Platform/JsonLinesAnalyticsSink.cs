using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace ChainDerby.Engine.Platform;

/// <summary>
/// Appends one JSON line per event ({"time", "name", "parameters"}, parameters in their
/// dictionary's order) and moves the file to name.1.ext once it would pass 1 MiB. Copies of the
/// game on one data folder take turns: each append holds the file exclusively, so two never
/// write at one place or both rotate. An append that fails is cut back to the last whole line,
/// and one cut short by a crash is ended before the next line, so the file stays JSON lines.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink
{
    public const string FileName = "analytics.jsonl";
    internal const long RotateBytes = 1 << 20;

    // Another copy appends for well under a millisecond; past this, its lock is taken as stuck.
    private static readonly TimeSpan LockPatience = TimeSpan.FromSeconds(2);

    private readonly string _rotatedPath;
    private readonly TextWriter _warnings;
    private readonly ArrayBufferWriter<byte> _line = new();
    private readonly Utf8JsonWriter _json;
    private readonly Lock _gate = new();
    private readonly long _rotateBytes;
    private bool _failing;

    public JsonLinesAnalyticsSink(string path, TextWriter warnings) : this(path, warnings, RotateBytes)
    {
    }

    internal JsonLinesAnalyticsSink(string path, TextWriter warnings, long rotateBytes)
    {
        _rotateBytes = rotateBytes;
        FilePath = Path.GetFullPath(path);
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
        long deadline = Environment.TickCount64 + (long)LockPatience.TotalMilliseconds;
        while (true)
        {
            // A pipe would block the game on open, and a link would write into whatever it points at.
            if (FileEntries.NotARegularFile(FilePath, followLinks: false) is { } notAFile)
            {
                throw new IOException($"the file {notAFile}");
            }
            FileStream file;
            try
            {
                // Exclusive: another copy appending or rotating makes this open fail, and it is tried again.
                file = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (Environment.TickCount64 < deadline)
            {
                Thread.Sleep(1);
                continue;
            }
            using (file)
            {
                // Opened just before another copy moved it aside: the name holds a newer file now.
                if (!FileEntries.SameFile(file.SafeFileHandle, FilePath))
                {
                    continue;
                }
                long length = file.Length;
                if (length > 0 && length + _line.WrittenCount + 1 > _rotateBytes)
                {
                    File.Move(FilePath, _rotatedPath, overwrite: true);
                    continue;
                }
                AppendLine(file, length);
                return;
            }
        }
    }

    /// <summary>The line at the end of file; on a failed write, the file is cut back to where it was.</summary>
    private void AppendLine(FileStream file, long length)
    {
        bool endsALine = true;
        if (length > 0)
        {
            file.Position = length - 1;
            endsALine = file.ReadByte() == '\n';
        }
        file.Position = length;
        try
        {
            if (!endsALine)
            {
                // The last append was cut short (a crash, a full disk that could not be cut back).
                file.WriteByte((byte)'\n');
            }
            file.Write(_line.WrittenSpan);
            file.Flush();
        }
        catch (IOException)
        {
            try
            {
                file.SetLength(length);
            }
            catch (IOException)
            {
                // The next append ends the torn line first.
            }
            throw;
        }
    }
}
