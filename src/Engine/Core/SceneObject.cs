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
    private bool _activeInTree;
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

    /// <summary>The names from its root down to it, "Rig0/Car0/Body", as errors and the debug view name it.</summary>
    public string Path => Transform.Parent is { } parent ? parent.SceneObject.Path + "/" + Name : Name;
    public string Tag { get; set; } = DefaultTag;
    public Transform Transform { get; }
    public Scene? Scene { get; private set; }
    internal bool IsTemplate => Scene is null;

    /// <summary>The order objects were made in within their scene; hooks run in this order.</summary>
    public long CreationIndex { get; private set; }

    public bool IsAlive { get; private set; } = true;
    internal bool IsDestroyRequested { get; set; }

    /// <summary>The object's own flag; turning it off takes the object and its descendants out of play.</summary>
    public bool Active
    {
        get => _activeSelf;
        set
        {
            if (_activeSelf == value)
            {
                return;
            }
            _activeSelf = value;
            RefreshActiveInTree();
        }
    }

    /// <summary>Active itself and every ancestor active, in a live scene, and not being destroyed.</summary>
    public bool ActiveInTree => _activeInTree;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Sets the own flag without telling anyone: for objects not yet in the tree.</summary>
    internal void SetOwnFlagQuietly(bool active) => _activeSelf = active;

    internal T Add<T>() where T : Component, new() => (T)Add(new T());

    internal Component Add(Type type) =>
        Add((Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Cannot create component {type.Name}.")));

    /// <summary>Adds the component, after whatever it requires, so that its OnCreate finds them.</summary>
    internal Component Add(Component component)
    {
        foreach (var required in RequiresComponentAttribute.RequiredBy(component.GetType()))
        {
            if (Get(required) is null)
            {
                Add(required);
            }
        }
        AddWithoutRequirements(component);
        return component;
    }

    /// <summary>Copies bring their required components along, so they must not add them twice.</summary>
    internal void AddWithoutRequirements(Component component)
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
    public T? Get<T>() where T : class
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

    public Component? Get(Type type)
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

    internal void GetAll<T>(List<T> results) where T : class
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
    public T? FindInTree<T>() where T : class
    {
        if (!IsVisibleToLookups)
        {
            return null;
        }
        var own = Get<T>();
        if (own is not null)
        {
            return own;
        }
        // Index loops here and below: lookups run every frame, and a read-only list's enumerator is boxed.
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.Child(i).SceneObject.FindInTree<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every T on this object and its active descendants, depth-first.</summary>
    public void FindAllInTree<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsVisibleToLookups)
        {
            return;
        }
        GetAll(results);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.Child(i).SceneObject.FindAllInTree(results, includeInactive);
        }
    }

    /// <summary>Templates are searched as if active so that a template's own parts can be found.</summary>
    private bool IsVisibleToLookups => IsTemplate ? _activeSelf : _activeInTree;

    /// <summary>
    /// Brings the cached active-in-tree flags of this subtree up to date, then tells the scene
    /// of each change in depth-first order, so that a behaviour created by the change already sees
    /// its whole subtree active.
    /// </summary>
    internal void RefreshActiveInTree()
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
            : Transform.Parent.SceneObject._activeInTree;
        bool now = parentActive && _activeSelf && !IsDestroyRequested && IsAlive;
        if (now != _activeInTree)
        {
            _activeInTree = now;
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
