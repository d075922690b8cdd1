using ChainDerby.Engine.Core;

namespace ChainDerby.Engine.Scenes;

/// <summary>
/// The content file being read: where its errors go, who used it, and where its absolute
/// references start (a scene's roots; templates have none, their references are relative).
/// </summary>
internal sealed class FileScope(string file, LoadErrors errors, Scene? scene, string? via)
{
    public string File { get; } = file;
    public LoadErrors Errors { get; } = errors;

    /// <summary>The scene whose roots absolute references start from; null inside a template or material.</summary>
    public Scene? Scene { get; } = scene;

    /// <summary>"scenes/a.json:12" of the place that used this file, if any.</summary>
    public string? Via { get; } = via;

    public void Error(int line, string jsonPath, string message) =>
        Errors.Add(new SceneLoadError(File, line, jsonPath, message, Via));

    /// <summary>This place, as the Via of a file it uses.</summary>
    public string At(int line) => $"{File}:{line}";

    public static string Index(string path, int index) => $"{path}[{index}]";

    public static string Key(string path, string key) =>
        key.Length > 0 && key.All(c => char.IsLetterOrDigit(c) || c == '_') ? $"{path}.{key}" : $"{path}[\"{key}\"]";
}
