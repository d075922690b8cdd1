/*
 * Builds the car, chain and ball that physics tests tow around, and hands back the parts they
 * need. The rig object only groups them, so car and ball are separate bodies joined by nothing but
 * the chain. Build makes the car first, then the chain inactive, then the ball, and activates the
 * chain once both ends exist.
 */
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
        var carBody = car.Add<RigidBody>();
        carBody.Mass = 1000f;
        // Pitch and roll are locked while yaw stays free, so the car can steer but not tip over.
        carBody.Locks = AxisLocks.RotationX | AxisLocks.RotationZ;
        car.Transform.LocalPosition = new Vector3(0, 1, 0);
        var hull = scene.CreateObject("Body", car.Transform);
        hull.Add<BoxCollider>().Size = new Vector3(4, 2, 8);
        var tyres = scene.CreateObject("Tyres", car.Transform);
        // Inactive, so the body and collider nested below it stay out of the simulation although
        // they sit under the car's own body.
        tyres.Active = false;
        var tyre = scene.CreateObject("Tyre", tyres.Transform);
        tyre.Add<RigidBody>();
        tyre.Add<SphereCollider>();

        var chainObject = scene.CreateObject("Chain", rig.Transform);
        // Its ends are set before it joins the world, as a scene file would.
        chainObject.Active = false;
        var ball = scene.CreateObject($"Ball {name}", rig.Transform);
        // The chain's anchor is at (0, 1, -4) in the rig, so the ball's centre starts about 6.02
        // away. That is under the length of 7, and the chain begins slack.
        ball.Transform.LocalPosition = new Vector3(0, 1.5f, -10);
        ball.Transform.LocalScale = new Vector3(3f);
        var ballBody = ball.Add<RigidBody>();
        ballBody.Mass = 100f;
        ball.Add<SphereCollider>();
        var chain = chainObject.Add<Chain>();
        chain.From = car.Transform;
        chain.FromAnchor = new Vector3(0, 0, -4);
        chain.To = ball.Transform;
        chain.Links = 4;
        chain.Length = 7f;
        chainObject.Active = true;
        return new CarRig(rig, carBody, chain, ballBody);
    }
}
