/*
 * Checks two props in small scenes built by code, with no scene file. The pane theory builds a
 * pane through MakePane, hands a collider from Ball straight to the pane's trigger hook, and reads
 * the outcome from the parts kept in Pane. The billboard fact instead relies on a frame to turn
 * the label, then compares its rotation with the camera's. Each case makes its own TestWorld, so
 * no state passes between them.
 */
using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Rendering;
using ChainDerby.Game.props;
using ChainDerby.Game.Tests.extras;
using ChainDerby.Game.Tests.Fixtures;

namespace ChainDerby.Game.Tests.props;

public class PropsTests
{
    private sealed class Pane
    {
        public required Glasses Glasses;
        public required SceneObject Fragments;
        public required Surface Renderer;
        public required Collider Collider;
    }

    private static Pane MakePane(TestWorld world, string theName)
    {
        var pane = world.Scene.CreateObject("Pane");
        pane.Transform.Position = new Vector3(5, 2, 0);
        var renderer = pane.Add<Surface>();
        var collider = pane.Add<BoxCollider>();
        collider.IsTrigger = true;
        var fragments = world.Scene.CreateObject("Fragments", pane.Transform);
        fragments.Active = false;
        var glasses = pane.Add<Glasses>();
        glasses.breakEffect = fragments;
        // The private field is reached by its name as text, so renaming it in Glasses still
        // compiles but makes GetField return null and the pane cases throw. It is set before the
        // frame below, so that frame already runs with the name in place.
        typeof(Glasses).GetField("_theName", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(glasses, theName);
        world.Frame();
        return new Pane { Glasses = glasses, Fragments = fragments, Renderer = renderer, Collider = collider };
    }

    private static Collider Ball(TestWorld world, string name, string tag = "Ball")
    {
        var ball = world.Scene.CreateObject(name);
        ball.Tag = tag;
        return ball.Add<SphereCollider>();
    }

    /// <summary>
    /// Only the third row breaks the pane: the tag is Ball and "BallB" does not contain "BallA".
    /// The last two rows also lack "BallA" in their names, so there the tag alone must keep the
    /// pane whole.
    /// </summary>
    [Theory]
    [InlineData("Ball1", "Ball", "", false)] // an empty name is in every name
    [InlineData("BallA", "Ball", "BallA", false)] // its own car's ball passes
    [InlineData("BallB", "Ball", "BallA", true)]
    [InlineData("CarB", "Car", "BallA", false)]
    [InlineData("1", "ScaleUp", "BallA", false)]
    public void Pane_BreaksOnlyForOtherBalls(string otherName, string otherTag, string theName, bool breaks)
    {
        var world = new TestWorld();
        var pane = MakePane(world, theName);
        ((Behaviour)pane.Glasses).OnTriggerBegin(Ball(world, otherName, otherTag));
        Assert.Equal(breaks, pane.Fragments.Active);
        Assert.Equal(!breaks, pane.Renderer.Enabled);
        Assert.Equal(!breaks, pane.Collider.Enabled);
        Assert.Equal(breaks, pane.Fragments.Transform.Parent is null);
        if (breaks)
        {
            // Detached where it stood.
            Assert.Equal(new Vector3(5, 2, 0), pane.Fragments.Transform.Position);
        }
    }

    [Fact]
    public void BillBoard_TakesTheCameraOrientation_UnderARotatedParentAndARolledCamera()
    {
        var world = new TestWorld();
        var camera = world.Scene.CreateObject("Camera");
        camera.Add<Camera>();
        camera.Transform.Rotation = Rotation.FromAngles(20, 35, 15);
        var parent = world.Scene.CreateObject("Ball");
        parent.Transform.Rotation = Rotation.FromAngles(0, 120, 40);
        var label = world.Scene.CreateObject("Label", parent.Transform);
        label.Add<BillBoard>();
        world.Frame();
        // A quaternion and its negative are the same rotation, hence the absolute value. The dot
        // is the cosine of half the angle between the two, so this bound allows about half a
        // degree.
        Assert.True(MathF.Abs(Quaternion.Dot(camera.Transform.Rotation, label.Transform.Rotation)) > 0.99999f);
    }
}
