using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Engine.Scenes;

/// <summary>
/// What a file may not hold even when every value has the right type: values below a field's
/// minimum, two of a one-per-object or one-per-scene component, two main cameras, a body of scale 0,
/// a required reference left unset, a waypoint loop with a waypoint in an obstacle or two too close.
/// </summary>
internal sealed class SceneRules
{
    // Asked of every component of every load: read once per type.
    private static readonly ConcurrentDictionary<Type, bool> OnePerScene = new();

    // Where each object was written (its entry, or the placement of the template it came from).
    private readonly Dictionary<SceneObject, (JsonItem Item, ValueSite Site)> _written = [];

    public void Written(SceneObject obj, JsonItem item, in ValueSite site) => _written[obj] = (item, site);

    /// <summary>Why the value may not go into the field, or null when it may.</summary>
    public static string? BelowMinimum(SceneField field, object? value)
    {
        if (field.Attribute<MinimumAttribute>() is not { } minimum)
        {
            return null;
        }
        double[] parts = value switch
        {
            float f => [f],
            double d => [d],
            int i => [i],
            Vector3 v => [v.X, v.Y, v.Z],
            _ => [],
        };
        bool below = parts.Any(p => minimum.Exclusive ? p <= minimum.Least : p < minimum.Least);
        string least = minimum.Least.ToString(CultureInfo.InvariantCulture);
        return !below ? null
            : minimum.Exclusive ? $"{field.Name} must be above {least}"
            : $"{field.Name} must not be below {least}";
    }

    /// <summary>A second component of a one-per-object type on obj, with why, or null.</summary>
    public static string? SecondOnObject(SceneObject obj, Type type, IReadOnlySet<Component> addedByRequirement) =>
        type.IsDefined(typeof(OnePerObjectAttribute), inherit: true)
        && obj.Components.Any(c => c.GetType() == type && !addedByRequirement.Contains(c))
            ? $"a second {type.Name} on \"{obj.Name}\": an object holds one"
            : null;

    /// <summary>
    /// Reports the rules that need the whole scene: one of each one-per-scene type, one main camera,
    /// no body of scale 0, waypoint loops clear of their obstacles.
    /// </summary>
    public void CheckScene(Scene scene)
    {
        var firsts = new Dictionary<string, SceneObject>();
        var loops = new HashSet<SceneObject>();
        var objects = new List<SceneObject>();
        foreach (var root in scene.RootObjects)
        {
            AddTree(root, objects);
        }
        var obstacles = new Dictionary<string, List<Collider>>();
        foreach (var obj in objects)
        {
            foreach (var c in obj.Components)
            {
                foreach (var field in SceneField.For(c.GetType()))
                {
                    if (field.Attribute<WaypointLoopAttribute>() is { } loop && field.GetValue(c) is SceneObject path && loops.Add(path))
                    {
                        CheckLoop(path, loop, ObstaclesTagged(loop.ObstacleTag, objects, obstacles), $"{c.GetType().Name}.{field.Name} of \"{obj.Name}\"");
                    }
                }
                foreach (var field in SceneField.For(c.GetType()).Where(f => f.Attribute<RequiredInSceneAttribute>() is not null && f.GetValue(c) is null))
                {
                    Report(obj, $"{c.GetType().Name}.{field.Name} of \"{obj.Name}\" is not set, and the {c.GetType().Name} cannot work without it");
                }
                string? kind = c is Camera { IsMain: true } ? "main Camera"
                    : OnePerScene.GetOrAdd(c.GetType(), static t => t.IsDefined(typeof(OnePerSceneAttribute), inherit: true)) ? c.GetType().Name
                    : null;
                if (kind is not null && !firsts.TryAdd(kind, obj))
                {
                    Report(obj, $"a second {kind} in the scene (the first is on \"{firsts[kind].Name}\"); a scene holds one");
                }
            }
            var scale = obj.Transform.LocalScale;
            if (obj.Get<RigidBody>() is not null && (scale.X == 0f || scale.Y == 0f || scale.Z == 0f))
            {
                Report(obj, $"\"{obj.Name}\" has a body and a scale of 0, so it would take part in nothing", "scale");
            }
        }
    }

    private static List<Collider> ObstaclesTagged(string tag, List<SceneObject> objects, Dictionary<string, List<Collider>> found)
    {
        if (!found.TryGetValue(tag, out var obstacles))
        {
            found[tag] = obstacles = [.. objects.Where(o => o.Tag == tag).SelectMany(o => o.Components.OfType<Collider>()).Where(c => !c.IsTrigger)];
        }
        return obstacles;
    }

    private void CheckLoop(SceneObject path, WaypointLoopAttribute loop, List<Collider> obstacles, string user)
    {
        var points = path.Transform.Children.Select(t => t.SceneObject).ToList();
        for (int i = 0; i < points.Count; i++)
        {
            var point = points[i];
            if (obstacles.FirstOrDefault(c => Footprint.Contains(c, point.Transform.Position)) is { } inside)
            {
                Report(point, $"waypoint \"{point.Name}\" of \"{path.Name}\" lies inside \"{inside.SceneObject.Name}\" (tagged {loop.ObstacleTag}): the car on it ({user}) would drive into it", "position");
            }
            var next = points[(i + 1) % points.Count];
            float gap = Vector3.Distance(point.Transform.Position, next.Transform.Position);
            if (points.Count > 1 && gap <= loop.MinimumGap)
            {
                string apart = gap.ToString("0.##", CultureInfo.InvariantCulture);
                Report(next, $"waypoints \"{point.Name}\" and \"{next.Name}\" of \"{path.Name}\" are {apart} apart: the car on them ({user}) needs more than {loop.MinimumGap.ToString(CultureInfo.InvariantCulture)}", "position");
            }
        }
    }

    /// <summary>Reports at the object's entry (at key in it, when written there), or at the placement it came from.</summary>
    private void Report(SceneObject obj, string message, string? key = null)
    {
        for (var at = obj; at is not null; at = at.Transform.Parent?.SceneObject)
        {
            if (_written.TryGetValue(at, out var written))
            {
                if (at == obj && key is not null && written.Item.Member(key) is { } member)
                {
                    written.Site.At(key).Error(member.Value, message);
                }
                else
                {
                    written.Site.Error(written.Item, message);
                }
                return;
            }
        }
    }

    // Depth-first, each object before its children: the order the rules report in.
    private static void AddTree(SceneObject obj, List<SceneObject> objects)
    {
        objects.Add(obj);
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            AddTree(obj.Transform.Child(i).SceneObject, objects);
        }
    }
}
