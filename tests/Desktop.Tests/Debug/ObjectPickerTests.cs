/*
 * Checks picking by a round trip: a world point is projected to the screen, a ray is cast back
 * through that pixel, and the object it picks is compared with the one placed there. The scene
 * holds a thin bar in front of a large box, a scaled ball to the left and empty space between
 * them.
 */
using System.Numerics;
using ChainDerby.Desktop.Debug;
using ChainDerby.Desktop.Rendering;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Physics;

namespace ChainDerby.Desktop.Tests.Debug;

public sealed class ObjectPickerTests
{
    private static readonly Vector2 Screen = new(1280f, 720f);

    [Fact]
    public void RayThroughAProjectedPoint_PicksTheNearestCollider_ThroughRotationAndScale()
    {
        var runtime = new Runtime();
        var scene = runtime.Scene;
        var far = Collider(scene, "Far", new Vector3(3f, 0f, 40f), Vector3.One * 6f);
        var near = Collider(scene, "Near", new Vector3(3f, 0f, 20f), new Vector3(4f, 1f, 1f));
        // A quarter turn about z swaps the bar's extents: it now spans x 2.5 to 3.5 and y -2 to 2.
        near.Transform.Rotation = Rotation.FromAngles(0f, 0f, 90f);
        var ball = scene.CreateObject("Ball");
        ball.Transform.Position = new Vector3(-6f, 0f, 20f);
        ball.Transform.LocalScale = Vector3.One * 2f;
        ball.Add<SphereCollider>();
        // Static shapes take their objects' poses in a physics step.
        runtime.RunFrame(runtime.Time.FixedStep, default);
        var colliders = new List<ColliderView>();
        scene.Physics.GetColliders(colliders);
        var view = ViewProjection.Create(Vector3.Zero, Quaternion.Identity, 60f, Screen, 0.3f, 1000f);

        SceneObject? At(Vector3 world)
        {
            Assert.True(view.TryProject(world, out var point));
            var (origin, direction) = view.RayThrough(point);
            return ObjectPicker.Pick(origin, direction, colliders, [])?.Object;
        }

        // The near bar stands upright once rotated: it covers points above its centre, not beside it.
        Assert.Same(near, At(new Vector3(3f, 1.5f, 20f)));
        // This ray passes z = 20 at x = 2.25, just left of the upright bar; unrotated, the bar
        // would span x 1 to 5 and block it.
        Assert.Same(far, At(new Vector3(4.5f, 0f, 40f)));
        Assert.Same(ball, At(new Vector3(-6f, 0.8f, 20f)));
        Assert.Null(At(new Vector3(-3f, 0f, 20f)));
    }

    private static SceneObject Collider(Scene scene, string name, Vector3 position, Vector3 size)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        obj.Add<BoxCollider>().Size = size;
        return obj;
    }
}
