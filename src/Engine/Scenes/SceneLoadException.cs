namespace ChainDerby.Engine.Scenes;

/// <summary>A scene, template or material that cannot be loaded, with every error found in it.</summary>
public sealed class SceneLoadException(string what, IReadOnlyList<SceneLoadError> errors)
    : Exception($"{what} has {errors.Count} error{(errors.Count == 1 ? "" : "s")}:{Environment.NewLine}"
        + string.Join(Environment.NewLine, errors.Select(e => "  " + e)))
{
    public IReadOnlyList<SceneLoadError> Errors { get; } = errors;
}
