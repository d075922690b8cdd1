/*
 * Turns the start of a replay into JSON bytes and back. ToJson and FromJson must agree on every
 * field name and on which object holds it, because Field throws for a name it does not find.
 * FromJson rebuilds the RunState first, then lets Problem judge the values, so a header it returns
 * has passed those range checks. The previous input travels as base64 of its change from a default
 * InputFrame, and both directions must keep that same base.
 */
using System.Numerics;
using System.Text.Json;
using ChainDerby.Engine.Core;

namespace ChainDerby.Desktop.Replay;

/// <summary>
/// Who made a replay and where it starts: the game and content it was recorded with, the window
/// size, and the run's state as the first scene went live (seed and scene among it). Kept as JSON.
/// </summary>
internal sealed record ReplayHeader(string GameVersion, string ContentHash, int Width, int Height, RunState Start)
{
    // Hours of play draw far fewer; skipping this many takes about a second.
    private const long MaxRandomDraws = 100_000_000;

    /// <summary>
    /// WriteNumber throws ArgumentException on NaN or infinity, so a state holding such a time
    /// yields no header at all.
    /// </summary>
    public byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the JSON writer, which pushes its buffered text into the
        // stream; calling ToArray before that would return too few bytes.
        using (var json = new Utf8JsonWriter(buffer))
        {
            var s = Start;
            json.WriteStartObject();
            json.WriteString("game", GameVersion);
            json.WriteString("content", ContentHash);
            // Seed and scene belong to the run's state but sit at the root, and FromJson looks for
            // them there, not under "start".
            json.WriteNumber("seed", s.Seed);
            json.WriteString("scene", s.Scene);
            json.WriteNumber("width", Width);
            json.WriteNumber("height", Height);
            json.WriteStartObject("start");
            json.WriteNumber("randomDraws", s.RandomDraws);
            json.WriteNumber("timeScale", s.TimeScale);
            json.WriteNumber("fixedStep", s.FixedStep);
            json.WriteNumber("scaledTime", s.ScaledTime);
            json.WriteNumber("frame", s.FrameCount);
            json.WriteNumber("targetFrameRate", s.TargetFrameRate);
            json.WriteNumber("clock", s.ClockSeconds);
            json.WriteNumber("screenWidth", s.ScreenSize.X);
            json.WriteNumber("screenHeight", s.ScreenSize.Y);
            json.WriteNumber("uiScale", s.UiScale);
            json.WriteString("input", Convert.ToBase64String(EncodeInput(s.PreviousInput)));
            json.WriteStartObject("settings");
            foreach (var (key, value) in s.Settings)
            {
                json.WriteNumber(key, value);
            }
            json.WriteEndObject();
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>The header in json; InvalidDataException naming the field that is missing or wrong.</summary>
    public static ReplayHeader FromJson(ReadOnlySpan<byte> bytes)
    {
        try
        {
            // The document goes on referring to the bytes it parsed and a span cannot be stored,
            // hence the copy.
            using var document = JsonDocument.Parse(bytes.ToArray());
            var root = document.RootElement;
            var start = Field(root, "start");
            var settings = new SortedDictionary<string, int>(StringComparer.Ordinal);
            // EnumerateObject throws InvalidOperationException when "settings" is not an object;
            // the catch below turns that into InvalidDataException.
            foreach (var entry in Field(start, "settings").EnumerateObject())
            {
                // A name given twice keeps its last value. GetInt32 throws FormatException for 1.5
                // or a number beyond int, so nothing is rounded or clipped.
                settings[entry.Name] = entry.Value.GetInt32();
            }
            var state = new RunState
            {
                Scene = Text(root, "scene"),
                Seed = Field(root, "seed").GetInt32(),
                RandomDraws = Field(start, "randomDraws").GetInt64(),
                TimeScale = Field(start, "timeScale").GetSingle(),
                FixedStep = Field(start, "fixedStep").GetSingle(),
                ScaledTime = Field(start, "scaledTime").GetDouble(),
                FrameCount = Field(start, "frame").GetInt64(),
                TargetFrameRate = Field(start, "targetFrameRate").GetInt32(),
                ClockSeconds = Field(start, "clock").GetDouble(),
                ScreenSize = new Vector2(Field(start, "screenWidth").GetSingle(), Field(start, "screenHeight").GetSingle()),
                UiScale = Field(start, "uiScale").GetSingle(),
                PreviousInput = DecodeInput(Convert.FromBase64String(Text(start, "input"))),
                Settings = settings,
            };
            var header = new ReplayHeader(Text(root, "game"), Text(root, "content"),
                Field(root, "width").GetInt32(), Field(root, "height").GetInt32(), state);
            // This exception, like those from Field and Text, is not in the filter below, so its
            // message reaches the caller unwrapped.
            return header.Problem() is { } problem ? throw new InvalidDataException($"the header {problem}") : header;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or EndOfStreamException)
        {
            throw new InvalidDataException($"the header is not valid: {e.Message}", e);
        }
    }

    // A replay comes from outside (a bug report): values no run can have would open a giant window
    // or spin for ever skipping random draws.
    private string? Problem()
    {
        // Returns the rest of a sentence that FromJson starts with "the header", or null when the
        // values pass. The limits themselves are allowed: 160x120 passes, while 100x600 gives "the
        // header gives a window of 100x600".
        var s = Start;
        if (Width is < 160 or > 16384 || Height is < 120 or > 16384)
        {
            return $"gives a window of {Width}x{Height}";
        }
        if (s.RandomDraws is < 0 or > MaxRandomDraws)
        {
            return $"gives {s.RandomDraws} random draws";
        }
        // JSON has no NaN, but a number too large for its type, such as 1e50 read as a float,
        // comes back as infinity.
        bool finite = float.IsFinite(s.TimeScale) && float.IsFinite(s.FixedStep) && double.IsFinite(s.ScaledTime)
            && double.IsFinite(s.ClockSeconds) && float.IsFinite(s.ScreenSize.X) && float.IsFinite(s.ScreenSize.Y);
        // A time scale of 0 is allowed, a fixed step of 0 is not. UiScale needs no finite test:
        // NaN and infinity both fail its range pattern.
        return finite && s.TimeScale >= 0 && s.FixedStep > 0 && s.UiScale is > 0f and < 100f ? null : "gives a time or screen value that no run can have";
    }

    /// <summary>
    /// TryGetProperty throws on a parent that is not an object; testing the kind first gives an
    /// error that names the field instead.
    /// </summary>
    private static JsonElement Field(JsonElement parent, string name) =>
        parent.ValueKind == JsonValueKind.Object && parent.TryGetProperty(name, out var value)
            ? value
            : throw new InvalidDataException($"the header has no \"{name}\"");

    /// <summary>A field that must hold a text: a JSON null or an empty text is as wrong as a missing one.</summary>
    private static string Text(JsonElement parent, string name) =>
        Field(parent, name) is { ValueKind: JsonValueKind.String } value && value.GetString() is { Length: > 0 } text
            ? text
            : throw new InvalidDataException($"the header's \"{name}\" is not a text");

    private static byte[] EncodeInput(in InputFrame input)
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it and closes the buffer too; ToArray still works on a
        // closed MemoryStream.
        using (var writer = new BinaryWriter(buffer))
        {
            InputFrameCodec.Write(writer, default, input);
        }
        return buffer.ToArray();
    }

    private static InputFrame DecodeInput(byte[] bytes)
    {
        // Running out of bytes here raises EndOfStreamException, which FromJson catches and
        // reports as an invalid header.
        using var reader = new BinaryReader(new MemoryStream(bytes));
        return InputFrameCodec.Read(reader, default);
    }
}
