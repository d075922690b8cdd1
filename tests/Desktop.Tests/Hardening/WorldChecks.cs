using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;
using ChainDerby.Game.cars;

namespace ChainDerby.Desktop.Tests.Hardening;

/// <summary>What must hold in a shipped level whatever happens: finite transforms and bodies, and every car inside the walls.</summary>
internal static class WorldChecks
{
    /// <summary>
    /// Finite poses for every object of the scene, inactive ones included, and finite body
    /// speeds under maxSpeed; when names the moment in the failure message.
    /// </summary>
    public static void AssertSound(Scene scene, string when, float maxSpeed = float.MaxValue)
    {
        foreach (var root in scene.RootObjects)
        {
            AssertSound(root.Transform, when, maxSpeed);
        }
    }

    private static void AssertSound(Transform transform, string when, float maxSpeed)
    {
        var obj = transform.SceneObject;
        if (!Finite(transform.LocalPosition) || !Finite(transform.LocalScale) || !Finite(transform.LocalRotation))
        {
            Assert.Fail($"{when}: {Path(transform)} has position {transform.LocalPosition}, rotation {transform.LocalRotation}, scale {transform.LocalScale}");
        }
        if (obj.Get<RigidBody>() is { } body)
        {
            if (!Finite(body.Velocity) || !Finite(body.AngularVelocity) || body.Velocity.Length() > maxSpeed)
            {
                Assert.Fail($"{when}: the body of {Path(transform)} moves at {body.Velocity}, spins at {body.AngularVelocity}");
            }
        }
        foreach (var child in transform.Children)
        {
            AssertSound(child, when, maxSpeed);
        }
    }

    /// <summary>Inside the rectangle of the four outer walls (a sandbox scene has none), unless shrunk away.</summary>
    public static void AssertCarsInsideTheWalls(Scene scene, string when)
    {
        if (scene.Find("Walls/East") is not { } east)
        {
            return;
        }
        float maxX = east.Transform.Position.X;
        float minX = scene.Find("Walls/West")!.Transform.Position.X;
        float maxZ = scene.Find("Walls/North")!.Transform.Position.Z;
        float minZ = scene.Find("Walls/South")!.Transform.Position.Z;
        IEnumerable<Transform> cars = scene.All<CarPlayer>().Select(c => c.Transform)
            .Concat(scene.All<AIcars>().Select(c => c.Transform));
        // A wreck shrunk to nothing has no collider left and drifts on unseen: it is out of play.
        foreach (var car in cars.Where(c => c.LocalScale != Vector3.Zero))
        {
            var p = car.Position;
            if (p.X <= minX || p.X >= maxX || p.Z <= minZ || p.Z >= maxZ)
            {
                Assert.Fail($"{when}: {Path(car)} is at {p}, outside the walls x {minX}..{maxX}, z {minZ}..{maxZ}");
            }
        }
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private static string Path(Transform t) => t.Parent is null ? t.SceneObject.Name : Path(t.Parent) + "/" + t.SceneObject.Name;
}
