using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Physics;
using ChainDerby.Game.cars;
using ChainDerby.Game.level;

namespace ChainDerby.Game.Tests.Fixtures;

/// <summary>The player's car of the first level on an arena of its own, placed where a test wants it.</summary>
internal static class PlayerRig
{
    /// <summary>Where the pointer goes down before a drag.</summary>
    public const float PressX = 640f;

    /// <summary>The first level with its opponents out of the way and the player's rig moved to the given pose, play started.</summary>
    public static TestWorld Placed(Vector3 carPosition, float yaw, float? fixedStep = null)
    {
        var world = ShippedScenes.WithoutOpponents(0);
        if (fixedStep is { } step)
        {
            world.Time.FixedStep = step;
        }
        var scene = world.Scene;
        var car = scene.First<CarPlayer>()!;
        var delta = carPosition - car.Transform.Position;
        var turn = Rotation.FromAngles(0f, yaw, 0f);
        var pivot = car.Transform.Position;
        var bodies = new List<RigidBody>();
        car.Transform.Parent!.SceneObject.FindAllInTree(bodies);
        foreach (var body in bodies)
        {
            var t = body.Transform;
            t.Position = pivot + delta + Vector3.Transform(t.Position - pivot, turn);
            t.Rotation = turn * t.Rotation;
        }
        world.Frame();
        scene.First<GameManager>()!.StartTheGame();
        return world;
    }

    /// <summary>Presses the pointer, then holds it dragged by the given pixels.</summary>
    public static void Drag(TestWorld world, float pixels)
    {
        world.Release();
        world.Frame();
        world.Hold(PressX);
        world.Frame();
        world.Hold(PressX + pixels);
    }
}
