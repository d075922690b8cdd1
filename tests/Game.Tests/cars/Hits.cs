using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;
using ChainDerby.Game.cars;
using ChainDerby.Game.Tests.Fixtures;

namespace ChainDerby.Game.Tests.cars;

/// <summary>Contacts made by hand and delivered straight to a car's hooks, as the physics world would.</summary>
internal static class Hits
{
    public static readonly Vector3 Normal = Vector3.UnitX;

    /// <summary>A level with the player's car and one opponent, both full of health, play running.</summary>
    public static GameWorld Playing(float ballDamage = 0.3f, float carDamage = 0.1f)
    {
        var world = new GameWorld(LevelScene.With(1, [new Vector3(0, 0, 300)]));
        foreach (var car in Cars(world))
        {
            Set(car, "ballDamage", ballDamage);
            Set(car, "carDamage", carDamage);
        }
        world.Manager.StartTheGame();
        return world;
    }

    public static CarBehaviour[] Cars(GameWorld world) => [world.Player, world.Opponent];

    public static CarBehaviour Car(GameWorld world, bool player) => player ? world.Player : world.Opponent;

    /// <summary>A static collider far from the cars, to stand for the other side of a contact.</summary>
    public static Collider Other(GameWorld world, string tag, string name = "Other")
    {
        var obj = world.Scene.CreateObject(name);
        obj.Tag = tag;
        obj.Transform.Position = new Vector3(1000, 0, 1000);
        return obj.Add<SphereCollider>();
    }

    public static Collision Record(Collider other, float speed = 20f, Vector3? normal = null, Vector3 point = default) =>
        new(other, other.SceneObject, new Vector3(0, 0, -speed), [new ContactPoint(point, normal ?? Normal)]);

    public static void Hit(CarBehaviour car, Collision c) => car.OnCollisionBegin(c);

    public static void Hit(GameWorld world, CarBehaviour car, string tag, float speed = 20f, Vector3? normal = null) =>
        Hit(car, Record(Other(world, tag), speed, normal));

    /// <summary>A ball hit that wrecks the car whatever its damage settings.</summary>
    public static void Kill(GameWorld world, CarBehaviour car)
    {
        car.carHealthBar!.Fill = 0f;
        Hit(world, car, "Ball");
    }

    /// <summary>Sets a car's field by name, as a scene file does, whichever car it is.</summary>
    public static void Set(CarBehaviour car, string field, object value) =>
        (SceneField.Find(car.GetType(), field) ?? throw new MissingFieldException(car.GetType().Name, field)).SetValue(car, value);
}
