using ChainDerby.Engine.Core;
using ChainDerby.Engine.Scenes;

namespace ChainDerby.Game.Tests.Fixtures;

/// <summary>The shipped scenes, read with the game's behaviours, loaded live and run headless.</summary>
internal static class ShippedScenes
{
    /// <summary>The level scenes, in the order of the scene list.</summary>
    public static readonly string[] Levels = [.. ShippedContent.Levels];

    public static SceneFileSource Source() => new(ShippedContent.Root, [GameAssembly.Assembly]);

    /// <summary>A world with the named scene loaded; no frame has run yet.</summary>
    public static TestWorld Load(string name, TextWriter? errors = null)
    {
        var world = new TestWorld(Source(), errors: errors);
        world.Runtime.LoadSceneNow(name);
        return world;
    }

    /// <summary>A shipped level with its opponents' rigs switched off, so the player's car has the arena to itself; no frame has run yet.</summary>
    public static TestWorld WithoutOpponents(int level)
    {
        var world = Load(Levels[level], new FaultWriter());
        foreach (var opponent in world.Scene.All<Game.cars.AIcars>().ToList())
        {
            opponent.Transform.Parent!.SceneObject.Active = false;
        }
        return world;
    }

    /// <summary>Loads a scene and runs it for a few frames; the faults it printed come back too.</summary>
    public static (Scene Scene, string Faults) Run(string name, int frames = 30)
    {
        var world = Load(name);
        world.Frames(frames);
        return (world.Scene, world.Errors.ToString());
    }

    public static IEnumerable<SceneObject> AllObjects(Scene scene) => scene.RootObjects.SelectMany(Descendants);

    public static IEnumerable<SceneObject> Descendants(SceneObject root) =>
        root.Transform.Children.SelectMany(c => Descendants(c.SceneObject)).Prepend(root);
}
