namespace ChainDerby.Engine.Core;

/// <summary>
/// A node of the scene graph. An object without a scene is a template (or part of one): it gets no
/// hooks, physics, look-ups or drawing until it is copied into a scene.
/// </summary>
public sealed class SceneObject
{
    public const string DefaultTag = "Untagged";

    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private int _nextComponentOrder;

    /// <summary>A detached object: the root (or part) of a template.</summary>
    public SceneObject(string name)
    {
        Name = name;
        Transform = new Transform(this);
    }

    internal SceneObject(string name, Scene? scene, long creationIndex) : this(name)
    {
        Scene = scene;
        CreationIndex = creationIndex;
    }

    public string Name { get; set; }
    public string Tag { get; set; } = DefaultTag;
    public Transform Transform { get; }
    public Scene? Scene { get; private set; }
    public bool IsTemplate => Scene is null;

    /// <summary>The order objects were made in within their scene; hooks run in this order.</summary>
    public long CreationIndex { get; private set; }

    public bool IsAlive { get; private set; } = true;
    public bool IsDestroyRequested { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active, in a live scene, and not being destroyed.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>Sets the own flag without telling anyone: for objects not yet in the hierarchy.</summary>
    internal void SetActiveSelfQuietly(bool active) => _activeSelf = active;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) =>
        AddComponent((Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Cannot create component {type.Name}.")));

    /// <summary>Adds the component, after whatever it requires, so that its OnCreate finds them.</summary>
    public Component AddComponent(Component component)
    {
        foreach (var required in RequiresComponentAttribute.RequiredBy(component.GetType()))
        {
            if (GetComponent(required) is null)
            {
                AddComponent(required);
            }
        }
        AddComponentWithoutRequirements(component);
        return component;
    }

    /// <summary>Copies bring their required components along, so they must not add them twice.</summary>
    internal void AddComponentWithoutRequirements(Component component)
    {
        if (component.IsAttached)
        {
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.SceneObject.Name}'.");
        }
        component.Attach(this, _nextComponentOrder++);
        _components.Add(component);
        Scene?.OnComponentAdded(component);
    }

    /// <summary>The first component of type T on this object, whether the object is active or not.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
            {
                return t;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c))
            {
                return c;
            }
        }
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>This object first, then its descendants depth-first; inactive objects are skipped.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        if (!IsVisibleToLookups)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every T on this object and its active descendants, depth-first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsVisibleToLookups)
        {
            return;
        }
        GetComponents(results);
        foreach (var child in Transform.Children)
        {
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>Templates are searched as if active so that a template's own parts can be found.</summary>
    private bool IsVisibleToLookups => IsTemplate ? _activeSelf : _activeInHierarchy;

    /// <summary>
    /// Brings the cached active-in-hierarchy flags of this subtree up to date, then tells the scene
    /// of each change in depth-first order, so that a behaviour created by the change already sees
    /// its whole subtree active.
    /// </summary>
    internal void RefreshActiveInHierarchy()
    {
        var changed = new List<SceneObject>();
        CollectActiveChanges(changed);
        if (changed.Count > 0)
        {
            Scene?.OnActiveChanged(changed);
        }
    }

    internal void CollectActiveChanges(List<SceneObject> changed)
    {
        bool parentActive = Transform.Parent is null
            ? Scene is not null && Scene.IsLive
            : Transform.Parent.SceneObject._activeInHierarchy;
        bool now = parentActive && _activeSelf && !IsDestroyRequested && IsAlive;
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            changed.Add(this);
        }
        foreach (var child in Transform.Children)
        {
            child.SceneObject.CollectActiveChanges(changed);
        }
    }

    internal void MarkDead()
    {
        IsAlive = false;
        foreach (var c in _components)
        {
            c.MarkDead();
        }
    }

    public override string ToString() => Name;
}
