namespace ChainDerby.Engine.Scenes;

/// <summary>Collects the errors of one load; nothing stops at the first.</summary>
public sealed class LoadErrors
{
    private readonly List<SceneLoadError> _errors = [];

    public IReadOnlyList<SceneLoadError> All => _errors;
    public int Count => _errors.Count;

    public void Add(SceneLoadError error)
    {
        if (!_errors.Contains(error))
        {
            _errors.Add(error);
        }
    }

    public void ThrowIfAny(string what)
    {
        if (_errors.Count > 0)
        {
            throw new SceneLoadException(what, [.. _errors]);
        }
    }
}
