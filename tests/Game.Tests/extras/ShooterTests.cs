/*
 * Tests the viewer's shooting and look behaviour and the lifetime of a bullet, each in a small
 * world built by hand. Most of the tests go through one helper, which wires a shooter to a label
 * and runs the first frame, so start-up clamping has already happened when a test sends its own
 * input frame. The helpers at the end, for running several frames and for comparing vectors
 * loosely, serve these tests.
 */
using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Ui;
using ChainDerby.Game.extras;

namespace ChainDerby.Game.Tests.extras;

public class ShooterTests
{
    /// <summary>
    /// Angles, power and label are all set before the first frame, because the shooter reads them
    /// when it starts. A value set after this returns would miss the clamp at start.
    /// </summary>
    private static (TestWorld World, Playershoot Shooter, TextLabel Label) Viewer(int shotPower, Vector3 euler = default)
    {
        var world = new TestWorld();
        var label = world.Scene.CreateObject("Power").Add<TextLabel>();
        var viewer = world.Scene.CreateObject("Viewer");
        viewer.Transform.LocalAngles = euler;
        var shooter = viewer.Add<Playershoot>();
        shooter.shotPower = shotPower;
        shooter.shotPowerText = label;
        world.Frame();
        return (world, shooter, label);
    }

    /// <summary>
    /// The first two rows are clamped at start, 0 to 1 and 15 to 10. The others scroll: 10 + 1
    /// stays at 10, 1 - 1 stays at 1, and 2 + 1 gives 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 1, "1 (Scroll to change)")]
    [InlineData(15, 0f, 10, "10 (Scroll to change)")]
    [InlineData(10, 1f, 10, "10 (Scroll to change)")]
    [InlineData(1, -1f, 1, "1 (Scroll to change)")]
    [InlineData(2, 1f, 3, "3 (Scroll to change)")]
    public void ShotPower_IsClampedAtStartAndOnScroll(int scenePower, float scroll, int expected, string label)
    {
        var (world, shooter, text) = Viewer(scenePower);
        world.Frame(new InputFrame { ScrollWheel = scroll });
        Assert.Equal(expected, shooter.shotPower);
        Assert.Equal(label, text.Text);
    }

    [Fact]
    public void AViewerPitchedUp_ReadsThreeFiftyAndTurnsEightyDownOnTheFirstFrame()
    {
        // A pitch of -10 is read back as 350, so the view ends 80 degrees down instead of 10 up.
        var (world, shooter, _) = Viewer(2, new Vector3(-10, 0, 0));
        var forward = shooter.Transform.Forward;
        // 80 degrees down: sin(80) of the forward axis points to -y.
        Assert.Equal(-MathF.Sin(80 * MathF.PI / 180), forward.Y, 4);
        Assert.True(world.Runtime.Input.CursorLocked);
    }

    [Fact]
    public void Escape_TogglesTheCursorLock()
    {
        var (world, _, _) = Viewer(2);
        world.Frame(new InputFrame { EscapeDown = true });
        Assert.False(world.Runtime.Input.CursorLocked);
        // A frame without the key separates the two presses.
        world.Frame();
        world.Frame(new InputFrame { EscapeDown = true });
        Assert.True(world.Runtime.Input.CursorLocked);
    }

    [Theory]
    [InlineData(2, 4f)]
    [InlineData(10, 20f)]
    public void AShot_LeavesAlongTheViewAtTwiceThePower(int power, float speed)
    {
        var (world, shooter, _) = Viewer(power, new Vector3(0, 90, 0));
        // The template stays outside the scene, so the later search for a bullet can find only the
        // fired one.
        var template = new SceneObject("Shot");
        template.Add<Bullet>();
        template.Add<RigidBody>().AffectedByGravity = false;
        template.Add<SphereCollider>().Radius = 0.2f;
        // The field is private and looked up by its name as text; renaming it makes this line
        // throw at run time, not fail to compile.
        typeof(Playershoot).GetField("bulletTemplate", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(shooter, template.Transform);
        world.Frame(new InputFrame { Button0 = true });
        var shot = world.Scene.First<Bullet>()!;
        var velocity = shot.Get<RigidBody>()!.Velocity;
        // A yaw of 90 turns forward to +X, so power 2 must give (4, 0, 0).
        Assert.Equal(new Vector3(speed, 0, 0), velocity, new Vector3Tolerance(1e-3f));
    }

    [Fact]
    public void Bullet_IsDestroyedOnceItsLifetimeHasPassed()
    {
        var world = new TestWorld();
        var shot = world.Scene.CreateObject("Shot");
        shot.Add<Bullet>();
        world.Frame();
        // With the frame above this makes 179 frames, and three more make 182, so the bullet must
        // expire between those two counts.
        for (int i = 0; i < 178; i++)
        {
            world.Frame();
        }
        Assert.True(shot.IsAlive);
        world.Frames(3);
        Assert.False(shot.IsAlive);
    }
}

internal static class WorldExtensions
{
    public static void Frames(this TestWorld world, int count)
    {
        for (int i = 0; i < count; i++)
        {
            world.Frame();
        }
    }
}

internal sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Closeness within a tolerance gives no usable hash, and vectors that compare equal must share
    /// one, so a constant keeps the contract.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
