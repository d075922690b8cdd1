/*
 * Sets up a runtime with its own scene, error text and fixed step, and gives tests short ways to
 * fill and advance it. Floor and Wall have no body and so stay still, while Ball and Box carry one
 * and move. Steps drives whole frames, and Seconds converts a time to a step count and calls
 * Steps. Dispose the rig after use to release the scene's physics world.
 */
using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;

namespace ChainDerby.Engine.Tests.Physics;

/// <summary>A live scene stepped one physics step per frame, with helpers to build small worlds.</summary>
internal sealed class PhysicsRig : IDisposable
{
    public PhysicsRig(float fixedStep = 0.02f, int seed = 0)
    {
        // Collects reported errors as text, so that tests can search it for the expected message.
        Errors = new StringWriter();
        Runtime = new Runtime(new RuntimeOptions { Seed = seed, ErrorOutput = Errors });
        Runtime.Time.FixedStep = fixedStep;
    }

    public Runtime Runtime { get; }
    public StringWriter Errors { get; }
    public Scene Scene => Runtime.Scene;

    /// <summary>Frames of exactly one fixed step each.</summary>
    public void Steps(int count)
    {
        for (int i = 0; i < count; i++)
        {
            // The frame time equals the fixed step, so no time is left over and a step count is
            // exact.
            Runtime.RunFrame(Runtime.Time.FixedStep, default);
        }
    }

    /// <summary>
    /// Rounds rather than truncates, because a quotient such as 0.3 / 0.004 may fall just under 75
    /// and lose a step.
    /// </summary>
    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Runtime.Time.FixedStep));

    public SceneObject Floor(float top = 0f)
    {
        var floor = Scene.CreateObject("Floor");
        // The box is 1 high, so its centre lies half a unit below the wanted top.
        floor.Transform.Position = new Vector3(0, top - 0.5f, 0);
        floor.Add<BoxCollider>().Size = new Vector3(400, 1, 400);
        return floor;
    }

    public SceneObject Wall(Vector3 position, Vector3 size, string name = "Wall")
    {
        var wall = Scene.CreateObject(name);
        wall.Transform.Position = position;
        wall.Add<BoxCollider>().Size = size;
        return wall;
    }

    public (SceneObject Object, RigidBody Body) Ball(Vector3 position, float scale = 1f, float mass = 1f, string name = "Ball")
    {
        var ball = Scene.CreateObject(name);
        ball.Transform.Position = position;
        ball.Transform.LocalScale = new Vector3(scale);
        var body = ball.Add<RigidBody>();
        body.Mass = mass;
        ball.Add<SphereCollider>();
        return (ball, body);
    }

    public (SceneObject Object, RigidBody Body) Box(Vector3 position, Vector3 size, float mass = 1f, string name = "Box")
    {
        var box = Scene.CreateObject(name);
        box.Transform.Position = position;
        var body = box.Add<RigidBody>();
        body.Mass = mass;
        box.Add<BoxCollider>().Size = size;
        return (box, body);
    }

    public void Dispose() => Scene.Physics.Dispose();
}
