using System.Text.Json.Serialization;

namespace ChainDerby.Desktop.Replay;

/// <summary>
/// A replay header as its JSON holds it, field for field in the order written. Every field may be
/// missing in a file: <see cref="ReplayHeader"/> says which one is, and checks the values.
/// </summary>
internal sealed record ReplayHeaderJson(
    [property: JsonPropertyName("game")] string? Game,
    [property: JsonPropertyName("content")] string? Content,
    [property: JsonPropertyName("seed")] int? Seed,
    [property: JsonPropertyName("scene")] string? Scene,
    [property: JsonPropertyName("width")] int? Width,
    [property: JsonPropertyName("height")] int? Height,
    [property: JsonPropertyName("start")] ReplayStartJson? Start);

/// <summary>The run's state where the replay starts, as the header's "start" holds it.</summary>
internal sealed record ReplayStartJson(
    [property: JsonPropertyName("randomDraws")] long? RandomDraws,
    [property: JsonPropertyName("timeScale")] float? TimeScale,
    [property: JsonPropertyName("fixedStep")] float? FixedStep,
    [property: JsonPropertyName("scaledTime")] double? ScaledTime,
    [property: JsonPropertyName("frame")] long? Frame,
    [property: JsonPropertyName("targetFrameRate")] int? TargetFrameRate,
    [property: JsonPropertyName("clock")] double? Clock,
    [property: JsonPropertyName("screenWidth")] float? ScreenWidth,
    [property: JsonPropertyName("screenHeight")] float? ScreenHeight,
    [property: JsonPropertyName("uiScale")] float? UiScale,
    [property: JsonPropertyName("input")] string? Input,
    [property: JsonPropertyName("settings")] Dictionary<string, int>? Settings);

[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull, MaxDepth = 8)]
[JsonSerializable(typeof(ReplayHeaderJson))]
internal sealed partial class ReplayHeaderJsonContext : JsonSerializerContext;
