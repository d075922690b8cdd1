namespace ChainDerby.Engine.Core;

/// <summary>A part attached to a scene object. Engine components are data; behaviours add code.</summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;
    public bool IsAlive { get; private set; } = true;
    internal bool IsAttached => _sceneObject is not null;

    /// <summary>The scene this component lives in; null on templates.</summary>
    public Scene? Scene => _sceneObject?.Scene;

    /// <summary>The runtime of the live scene; throws on templates, where nothing runs.</summary>
    public Runtime Runtime => Scene?.Runtime ?? throw new InvalidOperationException($"{GetType().Name} on '{_sceneObject?.Name}' is not in a live scene.");

    /// <summary>Order of the component on its object; with the object's creation index it orders hooks.</summary>
    internal int Order { get; private set; }

    internal bool InWorld { get; set; }

    public T? Get<T>() where T : class => SceneObject.Get<T>();
    internal T? FindInTree<T>() where T : class => SceneObject.FindInTree<T>();

    internal void Attach(SceneObject owner, int order)
    {
        _sceneObject = owner;
        Order = order;
    }

    internal void MarkDead() => IsAlive = false;

    /// <summary>The component's object entered the active, live scene (activation, load, copy).</summary>
    internal virtual void OnEnterWorld() { }

    /// <summary>The component's object left the active scene (deactivation, destroy request, unload).</summary>
    internal virtual void OnLeaveWorld() { }

    public override string ToString() => $"{_sceneObject?.Name}:{GetType().Name}";
}
