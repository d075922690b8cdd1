/*
 * Duplicates a tree in passes that share two maps from originals to their copies. CopyObjects
 * first builds the bare object hierarchy and fills the object map; then an empty component is made
 * for each source component and entered in the second map. Only when both maps are complete does
 * Remap translate field values, so a reference may point forward, backward or in a circle within
 * the tree. Attaching the components comes last.
 */
using System.Collections;
using ChainDerby.Engine.Ui;

namespace ChainDerby.Engine.Core;

/// <summary>
/// Copies an object tree into a scene (or, with no scene, into a new template): scene fields are
/// copied, lists and arrays are fresh, references into the tree point to the copies, everything
/// else (assets, outside objects) is kept.
/// </summary>
internal static class ObjectCopier
{
    /// <summary>
    /// The returned root has no parent and is not in the scene's root list; Scene.Spawn links it,
    /// sets its pose and refreshes its active state afterwards.
    /// </summary>
    public static SceneObject Copy(SceneObject original, Scene? scene, Func<long> nextCreationIndex)
    {
        var objects = new Dictionary<SceneObject, SceneObject>();
        var components = new Dictionary<Component, Component>();
        var root = CopyObjects(original, scene, nextCreationIndex, objects, parent: null);
        var pairs = new List<(Component From, Component To)>();
        foreach (var (from, to) in objects)
        {
            foreach (var c in from.Components)
            {
                // Needs a public parameterless constructor on the component type; without one this
                // throws and the whole copy is abandoned.
                var copy = (Component)Activator.CreateInstance(c.GetType())!;
                components[c] = copy;
                pairs.Add((c, copy));
            }
        }
        // Fields are set before the components are attached, so a copy never sees half its values.
        foreach (var (from, to) in pairs)
        {
            foreach (var field in SceneField.For(from.GetType()))
            {
                field.SetValue(to, Remap(field.GetValue(from), objects, components));
            }
        }
        foreach (var (from, to) in objects)
        {
            foreach (var c in from.Components)
            {
                to.AddWithoutRequirements(components[c]);
            }
        }
        return root;
    }

    /// <summary>
    /// Takes an index before descending, so parents precede their children: a root with children A
    /// and C, where A holds B, gets n, A n+1, B n+2, C n+3. Scene.Compare orders behaviours by
    /// these indices.
    /// </summary>
    private static SceneObject CopyObjects(SceneObject from, Scene? scene, Func<long> nextCreationIndex,
        Dictionary<SceneObject, SceneObject> map, SceneObject? parent)
    {
        var to = new SceneObject(from.Name, scene, nextCreationIndex()) { Tag = from.Tag };
        if (!from.Active)
        {
            to.SetOwnFlagQuietly(false);
        }
        var t = from.Transform;
        to.Transform.SetLocalPoseDirect(t.LocalPosition, t.LocalRotation, t.LocalScale);
        parent?.Transform.AttachChildDirect(to.Transform);
        map[from] = to;
        foreach (var child in from.Transform.Children)
        {
            CopyObjects(child.SceneObject, scene, nextCreationIndex, map, to);
        }
        return to;
    }

    /// <summary>
    /// Recurses through containers, so nested lists are rebuilt too. A list held by two fields
    /// becomes two separate lists.
    /// </summary>
    private static object? Remap(object? value, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject o:
                return objects.GetValueOrDefault(o, o);
            case Transform t:
                // Resolved through the owning object, because a copy's transform comes with its
                // object.
                return objects.TryGetValue(t.SceneObject, out var mapped) ? mapped.Transform : t;
            case Component c:
                return components.GetValueOrDefault(c, c);
            case ButtonAction a:
                return a with
                {
                    Target = (Component?)Remap(a.Target, objects, components),
                    Object = (SceneObject?)Remap(a.Object, objects, components),
                };
            case Array array:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++)
                {
                    copy.SetValue(Remap(array.GetValue(i), objects, components), i);
                }
                return copy;
            }
            // Matches List<> exactly; a subclass or another collection type falls to the default
            // case and stays shared with the original.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    copy.Add(Remap(item, objects, components));
                }
                return copy;
            }
            default:
                return value;
        }
    }
}
