namespace ChainDerby.Engine.Scenes;

/// <summary>
/// One thing wrong in a content file. Via names the place that used the file (a placed template or
/// a material reference in a scene), so an error in a template names both files.
/// </summary>
public sealed record SceneLoadError(string File, int Line, string JsonPath, string Message, string? Via = null)
{
    public override string ToString() =>
        $"{File}:{Line}: {JsonPath}: {Message}" + (Via is null ? "" : $" (used at {Via})");
}
