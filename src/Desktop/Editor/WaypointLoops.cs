using ChainDerby.Engine.Core;
using ChainDerby.Game.cars;
using ChainDerby.Game.extras;

namespace ChainDerby.Desktop.Editor;

/// <summary>The waypoint loops a scene's drivers follow: each opponent's path (its children in order) and each follower's list.</summary>
internal static class WaypointLoops
{
    public static List<List<SceneObject>> Of(Scene scene)
    {
        var loops = new List<List<SceneObject>>();
        var seen = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        foreach (var car in scene.All<AIcars>())
        {
            if (car.path is { } path && seen.Add(path))
            {
                loops.Add([.. path.Transform.Children.Select(t => t.SceneObject)]);
            }
        }
        foreach (var follower in scene.All<CarDriverAI>())
        {
            loops.Add([.. follower.targetTransform.Where(t => t is not null).Select(t => t.SceneObject)]);
        }
        return loops;
    }
}
