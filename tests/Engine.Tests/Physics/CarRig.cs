using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;

namespace ChainDerby.Engine.Tests.Physics;

/// <summary>A car, its chain and its ball as siblings under a rig object with no body.</summary>
internal sealed record CarRig(SceneObject Rig, RigidBody Car, Chain Chain, RigidBody Ball)
{
    public static CarRig Build(Scene scene, Vector3 position, string name = "Car")
    {
        var rig = scene.CreateObject($"{name} rig");
        rig.Transform.Position = position;
        var car = scene.CreateObject(name, rig.Transform);
        var carBody = car.AddComponent<RigidBody>();
        carBody.Mass = 1000f;
        carBody.Constraints = RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationZ;
        car.Transform.LocalPosition = new Vector3(0, 1, 0);
        var hull = scene.CreateObject("Body", car.Transform);
        hull.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 8);
        var tyres = scene.CreateObject("Tyres", car.Transform);
        tyres.SetActive(false);
        var tyre = scene.CreateObject("Tyre", tyres.Transform);
        tyre.AddComponent<RigidBody>();
        tyre.AddComponent<SphereCollider>();

        var chainObject = scene.CreateObject("Chain", rig.Transform);
        // Its ends are set before it joins the world, as a scene file would.
        chainObject.SetActive(false);
        var ball = scene.CreateObject($"Ball {name}", rig.Transform);
        ball.Transform.LocalPosition = new Vector3(0, 1.5f, -10);
        ball.Transform.LocalScale = new Vector3(3f);
        var ballBody = ball.AddComponent<RigidBody>();
        ballBody.Mass = 100f;
        ball.AddComponent<SphereCollider>();
        var chain = chainObject.AddComponent<Chain>();
        chain.From = car.Transform;
        chain.FromAnchor = new Vector3(0, 0, -4);
        chain.To = ball.Transform;
        chain.Links = 4;
        chain.Length = 7f;
        chainObject.SetActive(true);
        return new CarRig(rig, carBody, chain, ballBody);
    }
}
