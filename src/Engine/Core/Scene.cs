using System.Numerics;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Rendering;
using ChainDerby.Engine.Routines;
using ChainDerby.Engine.Ui;

namespace ChainDerby.Engine.Core;

/// <summary>
/// One loaded scene: its objects, behaviours, routines, physics world and user interface. Nothing
/// of it survives a scene load.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];
    private readonly List<Behaviour> _behaviours = [];
    private readonly List<Behaviour> _pendingStart = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private Behaviour[] _hookBuffer = new Behaviour[64];
    private long _nextCreationIndex;

    internal Scene(Runtime runtime, string name, int listIndex)
    {
        Runtime = runtime;
        Name = name;
        ListIndex = listIndex;
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
    }

    public Runtime Runtime { get; }
    public string Name { get; }

    /// <summary>Index in the scene list, or -1 for a scene outside it.</summary>
    public int ListIndex { get; }

    internal RoutineScheduler Routines { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }

    /// <summary>False while the scene is being built: objects exist but nothing runs.</summary>
    internal bool IsLive { get; private set; }

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    internal SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name, this, _nextCreationIndex++);
        if (parent is null)
        {
            _roots.Add(obj);
        }
        else
        {
            if (parent.SceneObject.Scene != this)
            {
                throw new InvalidOperationException($"Parent '{parent.SceneObject.Name}' is not in scene '{Name}'.");
            }
            parent.AttachChildDirect(obj.Transform);
        }
        obj.RefreshActiveInTree();
        return obj;
    }

    /// <summary>
    /// Copies an object tree (a template or a scene object) into this scene at the given pose;
    /// the copy's OnCreate hooks run inside this call.
    /// </summary>
    public SceneObject Spawn(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = ObjectCopier.Copy(original, this, () => _nextCreationIndex++);
        if (parent is not null)
        {
            parent.AttachChildDirect(copy.Transform);
        }
        else
        {
            _roots.Add(copy);
        }
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        copy.RefreshActiveInTree();
        return copy;
    }

    public SceneObject Spawn(SceneObject original) =>
        Spawn(original, original.Transform.LocalPosition, original.Transform.LocalRotation);

    /// <summary>
    /// The object and its descendants leave physics and event dispatch now and get no more hooks;
    /// they are removed at the end of the frame.
    /// </summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.Scene != this || obj.IsDestroyRequested || !obj.IsAlive)
        {
            return;
        }
        MarkDestroyRequested(obj);
        _destroyQueue.Add(obj);
        obj.RefreshActiveInTree();
    }

    /// <summary>First T among active objects, in creation order.</summary>
    public T? First<T>() where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.FindInTree<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every T among active objects.</summary>
    public List<T> All<T>() where T : class
    {
        var results = new List<T>();
        All(results);
        return results;
    }

    /// <summary>The same look-up into a list the caller keeps (emptied first), for per-frame callers.</summary>
    public void All<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var root in _roots)
        {
            root.FindAllInTree(results);
        }
    }

    /// <summary>The first active camera marked main.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var root in _roots)
            {
                var found = FindMainCamera(root);
                if (found is not null)
                {
                    return found;
                }
            }
            return null;
        }
    }

    /// <summary>An object by its path of names from the root, "Rig/Car/Body"; inactive objects included.</summary>
    internal SceneObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        var rootName = slash < 0 ? path.AsSpan() : path.AsSpan(0, slash);
        foreach (var root in _roots)
        {
            if (rootName.SequenceEqual(root.Name))
            {
                return slash < 0 ? root : root.Transform.Find(path[(slash + 1)..])?.SceneObject;
            }
        }
        return null;
    }

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);
    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    /// <summary>Ends the build: the scene goes live and OnCreate runs for active objects in file order.</summary>
    internal void GoLive()
    {
        IsLive = true;
        // Every object is active before the first OnCreate runs, so look-ups by type find objects
        // later in the file too.
        var changed = new List<SceneObject>();
        foreach (var root in _roots.ToArray())
        {
            root.CollectActiveChanges(changed);
        }
        if (changed.Count > 0)
        {
            OnActiveChanged(changed);
        }
    }

    internal void OnComponentAdded(Component component)
    {
        if (component is Behaviour b)
        {
            InsertSorted(b);
        }
        if (component.SceneObject.ActiveInTree)
        {
            EnterWorld(component);
            if (component is Behaviour behaviour)
            {
                Activate(behaviour);
            }
        }
    }

    internal void OnActiveChanged(List<SceneObject> changed)
    {
        // Bodies and colliders first, then hooks, so that OnCreate sees the whole subtree in place.
        foreach (var obj in changed)
        {
            foreach (var c in obj.Components)
            {
                if (obj.ActiveInTree)
                {
                    EnterWorld(c);
                }
                else
                {
                    LeaveWorld(c);
                }
            }
        }
        foreach (var obj in changed)
        {
            foreach (var c in obj.Components)
            {
                if (c is not Behaviour b)
                {
                    continue;
                }
                if (obj.ActiveInTree)
                {
                    Activate(b);
                }
                else
                {
                    Routines.StopAllHostedBy(b);
                }
            }
        }
    }

    private void EnterWorld(Component c)
    {
        if (c.InWorld)
        {
            return;
        }
        c.InWorld = true;
        try
        {
            c.OnEnterWorld();
        }
        catch (Exception e)
        {
            Runtime.ReportFault($"{c} entering the scene", e);
        }
    }

    private void LeaveWorld(Component c)
    {
        if (!c.InWorld)
        {
            return;
        }
        c.InWorld = false;
        try
        {
            c.OnLeaveWorld();
        }
        catch (Exception e)
        {
            Runtime.ReportFault($"{c} leaving the scene", e);
        }
    }

    private void Activate(Behaviour b)
    {
        if (!b.SceneObject.ActiveInTree)
        {
            return;
        }
        b.ActivatedFrame = Runtime.Time.FrameCount;
        if (!b.Started && !_pendingStart.Contains(b))
        {
            _pendingStart.Add(b);
        }
        if (!b.Created)
        {
            b.Created = true;
            Runtime.Guard(b, "OnCreate", static x => x.OnCreate());
        }
    }

    // ---- the frame, step by step (driven by Runtime.RunFrame) ----

    internal void RunPendingStarts()
    {
        long frame = Runtime.Time.FrameCount;
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            if (!b.IsAlive || b.SceneObject.IsDestroyRequested)
            {
                _pendingStart.RemoveAt(i--);
                continue;
            }
            if (!b.SceneObject.ActiveInTree || b.ActivatedFrame >= frame)
            {
                continue;
            }
            _pendingStart.RemoveAt(i--);
            b.Started = true;
            Runtime.Guard(b, "OnStart", static x => x.OnStart());
        }
    }

    internal void RunPhysicsStepHooks() => RunHooks(static b => b.OnPhysicsStep(), "OnPhysicsStep");

    internal void RunFrameHooks() => RunHooks(static b => b.OnFrame(), "OnFrame");

    private void RunHooks(Action<Behaviour> hook, string name)
    {
        int count = _behaviours.Count;
        if (_hookBuffer.Length < count)
        {
            _hookBuffer = new Behaviour[Math.Max(count, _hookBuffer.Length * 2)];
        }
        _behaviours.CopyTo(_hookBuffer);
        long frame = Runtime.Time.FrameCount;
        for (int i = 0; i < count; i++)
        {
            var b = _hookBuffer[i];
            _hookBuffer[i] = null!;
            if (b.Started && b.Enabled && b.IsAlive && b.SceneObject.ActiveInTree && b.ActivatedFrame < frame)
            {
                Runtime.Guard(b, name, hook);
            }
        }
    }

    /// <summary>
    /// The selection drawing of an object's behaviours into the host's debug shapes (editing
    /// tools and the debug view); a fault is reported like any hook's.
    /// </summary>
    public void DrawSelected(SceneObject obj, DebugDraw draw)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(draw);
        foreach (var c in obj.Components)
        {
            if (c is Behaviour b && b.IsAlive)
            {
                Runtime.Guard(b, nameof(Behaviour.OnDrawSelected), x => x.OnDrawSelected(draw));
            }
        }
    }

    /// <summary>Behaviours on one object that may receive events now, in component order.</summary>
    internal void ForEachReceiver(SceneObject obj, Action<Behaviour> action, string name)
    {
        if (!obj.ActiveInTree)
        {
            return;
        }
        // An index loop: a foreach over the read-only list would box its enumerator at every event.
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && b.IsAlive && obj.ActiveInTree)
            {
                Runtime.Guard(b, name, action);
            }
        }
    }

    internal void FlushDestroys()
    {
        if (_destroyQueue.Count == 0)
        {
            return;
        }
        var queue = _destroyQueue.ToArray();
        _destroyQueue.Clear();
        foreach (var obj in queue)
        {
            if (obj.Transform.Parent is null)
            {
                _roots.Remove(obj);
            }
            else
            {
                obj.Transform.Parent.DetachChildDirect(obj.Transform);
            }
            Kill(obj);
        }
    }

    /// <summary>Takes the whole scene down: everything leaves the world and stops.</summary>
    internal void Unload()
    {
        Routines.StopAll();
        foreach (var root in _roots.ToArray())
        {
            MarkDestroyRequested(root);
            root.RefreshActiveInTree();
            Kill(root);
        }
        _roots.Clear();
        Physics.Dispose();
    }

    private void Kill(SceneObject obj)
    {
        foreach (var c in obj.Components)
        {
            if (c is Behaviour b)
            {
                _behaviours.Remove(b);
                _pendingStart.Remove(b);
            }
        }
        obj.MarkDead();
        foreach (var child in obj.Transform.Children)
        {
            Kill(child.SceneObject);
        }
    }

    private static void MarkDestroyRequested(SceneObject obj)
    {
        obj.IsDestroyRequested = true;
        foreach (var child in obj.Transform.Children)
        {
            MarkDestroyRequested(child.SceneObject);
        }
    }

    private void InsertSorted(Behaviour b)
    {
        int lo = 0, hi = _behaviours.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (Compare(_behaviours[mid], b) < 0)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        _behaviours.Insert(lo, b);
    }

    internal static int Compare(Component a, Component b)
    {
        int c = a.SceneObject.CreationIndex.CompareTo(b.SceneObject.CreationIndex);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    }

    private static Camera? FindMainCamera(SceneObject obj)
    {
        if (!obj.ActiveInTree)
        {
            return null;
        }
        // Index loops: asked every frame, and a read-only list's enumerator is boxed.
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Camera { IsMain: true } camera)
            {
                return camera;
            }
        }
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            var found = FindMainCamera(obj.Transform.Child(i).SceneObject);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }
}
