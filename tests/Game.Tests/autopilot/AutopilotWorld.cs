using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;
using ChainDerby.Game.autopilot;
using ChainDerby.Game.cars;
using ChainDerby.Game.Tests.Fixtures;

namespace ChainDerby.Game.Tests.autopilot;

/// <summary>
/// A fixture level played by the autopilot: each frame's input is the autopilot's answer to the
/// scene as the previous frame left it. Keeps the inputs it gave, for checks on how it pressed.
/// </summary>
internal sealed class AutopilotWorld
{
    public const float ArenaHalf = 100f;

    public AutopilotWorld(Action<Scene> level, Autopilot? autopilot = null)
    {
        World = new GameWorld(level);
        Autopilot = autopilot ?? new Autopilot();
    }

    public GameWorld World { get; }
    public Autopilot Autopilot { get; }
    public List<InputFrame> Inputs { get; } = [];
    public Scene Scene => World.Scene;

    /// <summary>Runs frames under the autopilot, calling watch after each.</summary>
    public void Frames(int count, Action? watch = null)
    {
        for (int i = 0; i < count; i++)
        {
            var input = Autopilot.NextInput(World.Scene);
            Inputs.Add(input);
            World.Loop.Input = input;
            World.Frame();
            watch?.Invoke();
        }
    }

    public void Seconds(double seconds, Action? watch = null) => Frames((int)Math.Round(seconds * 60.0), watch);

    /// <summary>Runs until the condition holds, at most the given seconds; false if it never did.</summary>
    public bool Until(Func<bool> condition, double seconds)
    {
        for (int i = 0; i < seconds * 60.0; i++)
        {
            if (condition())
            {
                return true;
            }
            Frames(1);
        }
        return condition();
    }

    /// <summary>A level with standing opponents at the given places.</summary>
    public static Action<Scene> Standing(params Vector3[] places) => scene =>
    {
        LevelScene.With(places.Length)(scene);
        for (int i = 0; i < places.Length; i++)
        {
            var car = LevelScene.AddOpponent(scene, "Car" + (char)('A' + i), []);
            car.speedMax = 0f;
            car.Transform.Position = places[i];
        }
    };

    /// <summary>A level walled in on four sides at ±ArenaHalf, with one opponent on the path given.</summary>
    public static Action<Scene> Walled(params Vector3[] path) => scene =>
    {
        LevelScene.With(1, path)(scene);
        AddWall(scene, "North", new(0, 5, ArenaHalf), 0f);
        AddWall(scene, "South", new(0, 5, -ArenaHalf), 0f);
        AddWall(scene, "East", new(ArenaHalf, 5, 0), 90f);
        AddWall(scene, "West", new(-ArenaHalf, 5, 0), 90f);
    };

    public static void AddWall(Scene scene, string name, Vector3 position, float yaw, float length = 2f * ArenaHalf)
    {
        var wall = scene.CreateObject(name);
        wall.Tag = "Wall";
        wall.Transform.Position = position;
        wall.Transform.Rotation = Engine.Maths.Rotation.FromAngles(0f, yaw, 0f);
        wall.Add<BoxCollider>().Size = new Vector3(length, 10f, 2f);
    }

    public CarPlayer Player => World.Player;
}
