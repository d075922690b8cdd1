using System.Numerics;
using System.Text.Json;
using ChainDerby.Desktop.Settings;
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

    // Ten thousand years of frames at 60 Hz: the count only has to stay far from overflowing.
    private const long MaxFrames = 1L << 44;

    public byte[] ToJson()
    {
        var s = Start;
        var json = new ReplayHeaderJson(GameVersion, ContentHash, s.Seed, s.Scene, Width, Height, new ReplayStartJson(
            s.RandomDraws, s.TimeScale, s.FixedStep, s.ScaledTime, s.FrameCount, s.TargetFrameRate, s.ClockSeconds, s.ScreenSize.X,
            s.ScreenSize.Y, s.UiScale, Convert.ToBase64String(EncodeInput(s.PreviousInput)),
            s.Settings.OrderBy(e => e.Key, StringComparer.Ordinal).ToDictionary()));
        return JsonSerializer.SerializeToUtf8Bytes(json, ReplayHeaderJsonContext.Default.ReplayHeaderJson);
    }

    /// <summary>The header in json; InvalidDataException naming the field that is missing or wrong.</summary>
    public static ReplayHeader FromJson(ReadOnlySpan<byte> bytes)
    {
        try
        {
            var json = JsonSerializer.Deserialize(bytes, ReplayHeaderJsonContext.Default.ReplayHeaderJson)
                ?? throw new InvalidDataException("the header is not a JSON object");
            var start = Field(json.Start, "start");
            var state = new RunState
            {
                Scene = Text(json.Scene, "scene"),
                Seed = Field(json.Seed, "seed"),
                RandomDraws = Field(start.RandomDraws, "randomDraws"),
                TimeScale = Field(start.TimeScale, "timeScale"),
                FixedStep = Field(start.FixedStep, "fixedStep"),
                ScaledTime = Field(start.ScaledTime, "scaledTime"),
                FrameCount = Field(start.Frame, "frame"),
                TargetFrameRate = Field(start.TargetFrameRate, "targetFrameRate"),
                ClockSeconds = Field(start.Clock, "clock"),
                ScreenSize = new Vector2(Field(start.ScreenWidth, "screenWidth"), Field(start.ScreenHeight, "screenHeight")),
                UiScale = Field(start.UiScale, "uiScale"),
                PreviousInput = DecodeInput(Convert.FromBase64String(Text(start.Input, "input"))),
                Settings = new SortedDictionary<string, int>(Field(start.Settings, "settings"), StringComparer.Ordinal),
            };
            var header = new ReplayHeader(Text(json.Game, "game"), Text(json.Content, "content"),
                Field(json.Width, "width"), Field(json.Height, "height"), state);
            return header.Problem() is { } problem ? throw new InvalidDataException($"the header {problem}") : header;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or EndOfStreamException or NotSupportedException)
        {
            throw new InvalidDataException($"the header is not valid: {e.Message}", e);
        }
    }

    // A replay comes from outside (a bug report): values no run can have would open a giant window,
    // spin for ever skipping random draws or show a level the settings could never hold.
    private string? Problem()
    {
        var s = Start;
        if (Width is < 160 or > 16384 || Height is < 120 or > 16384)
        {
            return $"gives a window of {Width}x{Height}";
        }
        if (s.RandomDraws is < 0 or > MaxRandomDraws)
        {
            return $"gives {s.RandomDraws} random draws";
        }
        if (s.FrameCount is < 0 or > MaxFrames)
        {
            return $"gives a frame count of {s.FrameCount}";
        }
        foreach (var (key, value) in s.Settings)
        {
            if (SettingsCatalogue.Ranges.TryGetValue(key, out var range) && !range.Contains(value))
            {
                return $"gives the setting '{key}' = {value}, outside {range}";
            }
        }
        bool finite = float.IsFinite(s.TimeScale) && float.IsFinite(s.FixedStep) && double.IsFinite(s.ScaledTime)
            && double.IsFinite(s.ClockSeconds) && float.IsFinite(s.ScreenSize.X) && float.IsFinite(s.ScreenSize.Y);
        return finite && s.TimeScale >= 0 && s.FixedStep > 0 && s.ScaledTime >= 0 && s.ClockSeconds >= 0 && ReplayFrameCodec.IsUiScale(s.UiScale)
            ? null
            : "gives a time or screen value that no run can have";
    }

    private static T Field<T>(T? value, string name) where T : class =>
        value ?? throw new InvalidDataException($"the header has no \"{name}\"");

    private static T Field<T>(T? value, string name) where T : struct =>
        value ?? throw new InvalidDataException($"the header has no \"{name}\"");

    /// <summary>A field that must hold a text: a JSON null or an empty text is as wrong as a missing one.</summary>
    private static string Text(string? value, string name) =>
        value is { Length: > 0 } ? value : throw new InvalidDataException($"the header's \"{name}\" is not a text");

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
