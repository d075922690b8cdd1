namespace ChainDerby.Engine.Core;

/// <summary>Where scenes come from: files in the game, builders in tests.</summary>
public interface ISceneSource
{
    /// <summary>The scene list: the names at list indices 0, 1, ...</summary>
    IReadOnlyList<string> ListedScenes { get; }

    /// <summary>Every scene by name: the list first, then the ones loaded by name only.</summary>
    IReadOnlyList<string> AllScenes { get; }

    bool Contains(string name);

    /// <summary>Creates the scene's objects; nothing runs until the build is over.</summary>
    void Build(Scene scene, string name);

    /// <summary>A small piece of the work of a later load of that scene, done ahead; nothing to do by default.</summary>
    void Prepare(string name)
    {
    }
}

/// <summary>Scenes built by code, by name.</summary>
internal sealed class SceneCatalog : ISceneSource
{
    private readonly Dictionary<string, Action<Scene>> _builders = [];
    private readonly List<string> _listedScenes = [];

    public IReadOnlyList<string> ListedScenes => _listedScenes;

    /// <summary>Adds a scene; inList puts it at the next list index.</summary>
    public SceneCatalog Add(string name, Action<Scene> build, bool inList = true)
    {
        _builders[name] = build;
        if (inList)
        {
            _listedScenes.Add(name);
        }
        return this;
    }

    public IReadOnlyList<string> AllScenes => [.. _listedScenes, .. _builders.Keys.Except(_listedScenes)];

    public bool Contains(string name) => _builders.ContainsKey(name);

    public void Build(Scene scene, string name)
    {
        if (!_builders.TryGetValue(name, out var build))
        {
            throw new KeyNotFoundException($"There is no scene named '{name}'.");
        }
        build(scene);
    }
}
