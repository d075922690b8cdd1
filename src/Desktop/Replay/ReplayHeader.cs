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
    public byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            var s = Start;
            json.WriteStartObject();
            json.WriteString("game", GameVersion);
            json.WriteString("content", ContentHash);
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
            using var document = JsonDocument.Parse(bytes.ToArray());
            var root = document.RootElement;
            var start = Field(root, "start");
            var settings = new SortedDictionary<string, int>(StringComparer.Ordinal);
            foreach (var entry in Field(start, "settings").EnumerateObject())
            {
                settings[entry.Name] = entry.Value.GetInt32();
            }
            var state = new RunState
            {
                Scene = Field(root, "scene").GetString()!,
                Seed = Field(root, "seed").GetInt32(),
                RandomDraws = Field(start, "randomDraws").GetInt64(),
                TimeScale = Field(start, "timeScale").GetSingle(),
                FixedStep = Field(start, "fixedStep").GetSingle(),
                ScaledTime = Field(start, "scaledTime").GetDouble(),
                FrameCount = Field(start, "frame").GetInt64(),
                TargetFrameRate = Field(start, "targetFrameRate").GetInt32(),
                ClockSeconds = Field(start, "clock").GetDouble(),
                ScreenSize = new Vector2(Field(start, "screenWidth").GetSingle(), Field(start, "screenHeight").GetSingle()),
                PreviousInput = DecodeInput(Convert.FromBase64String(Field(start, "input").GetString()!)),
                Settings = settings,
            };
            return new ReplayHeader(Field(root, "game").GetString()!, Field(root, "content").GetString()!,
                Field(root, "width").GetInt32(), Field(root, "height").GetInt32(), state);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or EndOfStreamException)
        {
            throw new InvalidDataException($"the header is not valid: {e.Message}", e);
        }
    }

    private static JsonElement Field(JsonElement parent, string name) =>
        parent.ValueKind == JsonValueKind.Object && parent.TryGetProperty(name, out var value)
            ? value
            : throw new InvalidDataException($"the header has no \"{name}\"");

    private static byte[] EncodeInput(in InputFrame input)
    {
        using var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer))
        {
            InputFrameCodec.Write(writer, default, input);
        }
        return buffer.ToArray();
    }

    private static InputFrame DecodeInput(byte[] bytes)
    {
        using var reader = new BinaryReader(new MemoryStream(bytes));
        return InputFrameCodec.Read(reader, default);
    }
}
