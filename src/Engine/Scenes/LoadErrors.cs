namespace ChainDerby.Engine.Scenes;

/// <summary>Collects the errors of one load; nothing stops at the first.</summary>
internal sealed class LoadErrors
{
    private readonly List<SceneLoadError> _errors = [];

    /// <summary>Files in the order they were first reported, each file's errors by line.</summary>
    public IReadOnlyList<SceneLoadError> All
    {
        get
        {
            var files = _errors.Select(e => e.File).Distinct().ToList();
            return [.. _errors.OrderBy(e => files.IndexOf(e.File)).ThenBy(e => e.Line)];
        }
    }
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
            throw new SceneLoadException(what, All);
        }
    }
}
