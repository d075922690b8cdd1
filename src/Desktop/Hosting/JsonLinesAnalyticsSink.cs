/*
 * Appends each event to a file as one line of JSON. Write builds the whole line in memory, moves a
 * full file aside, then opens, appends and closes, so no handle stays open between events.
 */
using System.Text.Json;
using ChainDerby.Engine.Platform;

namespace ChainDerby.Desktop.Hosting;

/// <summary>
/// Stand-in until the platform's JSON-lines analytics sink is on main: one line per event (UTC
/// time, name, parameters in their order), rotated at 1 MiB, never throwing into the game.
/// </summary>
internal sealed class JsonLinesAnalyticsSink(string path, TextWriter warnings) : IAnalyticsSink
{
    public const long RotateAtBytes = 1 << 20;

    private bool _warned;

    public void Write(string eventName, IDictionary<string, object> parameters)
    {
        try
        {
            // Serialising into memory first means that parameters which fail to serialise leave no
            // half line in the file.
            using var buffer = new MemoryStream();
            // The inner block disposes the writer, flushing its JSON into the buffer before the
            // newline is added.
            using (var json = new Utf8JsonWriter(buffer))
            {
                json.WriteStartObject();
                json.WriteString("time", DateTime.UtcNow);
                json.WriteString("name", eventName);
                json.WritePropertyName("parameters");
                JsonSerializer.Serialize(json, parameters);
                json.WriteEndObject();
            }
            buffer.WriteByte((byte)'\n');
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var info = new FileInfo(path);
            // Counts the new line too: 1,048,500 bytes plus 100 exceeds 1,048,576, so the file
            // moves first. An earlier ".1" is overwritten.
            if (info.Exists && info.Length + buffer.Length > RotateAtBytes)
            {
                File.Move(path, path + ".1", overwrite: true);
            }
            using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            buffer.WriteTo(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or JsonException)
        {
            // A failed event is dropped; only the first failure of this sink is reported, so a
            // full disk cannot flood the output.
            if (!_warned)
            {
                _warned = true;
                warnings.WriteLine($"analytics: cannot write {path}: {e.Message}");
            }
        }
    }
}
