using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;
using ChainDerby.Game.cars;
using ChainDerby.Game.Tests.Fixtures;
using Xunit.Abstractions;

namespace ChainDerby.Game.Tests.cars;

/// <summary>The shipped player's car steered hard beside the north wall of the first level, its ball whipped into the wall by the chain.</summary>
public sealed class BallAgainstWallTests(ITestOutputHelper output)
{
    private const float WallFace = 130f;

    private static float BallRadius(Scene scene, Transform ball)
    {
        var views = new List<ColliderView>();
        scene.Physics.GetColliders(views);
        return views.Single(v => v.Collider.SceneObject == ball.SceneObject).Size.X * 0.5f;
    }

    /// <summary>
    /// Steered hard from beside the wall, the car swings its ball round into the wall at up to
    /// 250 units/s: the ball stops at the wall's face, at the game's step and at a fine one. The
    /// worst impact, the chain still pulling, sinks it a few tenths for a step (it was half its
    /// size); pressed against the wall it sits a few hundredths in.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 0f, 10f, 300f)]
    [InlineData(0.02f, 0f, 10f, -300f)]
    [InlineData(0.02f, 90f, 20f, -300f)]
    [InlineData(0.02f, -45f, 10f, 300f)]
    [InlineData(0.004f, 0f, 10f, 300f)]
    [InlineData(0.004f, 90f, 20f, -300f)]
    [InlineData(0.004f, -45f, 10f, 300f)]
    public void ABallWhippedIntoAWall_StaysOutsideIt(float step, float yaw, float gap, float drag)
    {
        var world = PlayerRig.Placed(new Vector3(0f, 0f, WallFace - gap), yaw, step);
        var ball = world.Scene.First<CarPlayer>()!.ball!;
        float radius = BallRadius(world.Scene, ball);
        PlayerRig.Drag(world, drag);
        float worst = float.MinValue;
        for (int frame = 0; frame < 300; frame++)
        {
            world.Frame();
            worst = MathF.Max(worst, ball.Position.Z + radius - WallFace);
        }
        output.WriteLine($"step {step}, yaw {yaw}, gap {gap}, drag {drag}: worst penetration {worst:F3}");
        Assert.True(worst > -0.1f, $"the ball never reached the wall: {worst:F3} short of it");
        Assert.InRange(worst, -0.1f, 0.35f);
    }
}
