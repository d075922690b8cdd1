/*
 * Checks that the drawn body, the collider and the start of the chain stay together when a held
 * drag swings the model on a standing car. Swung builds that pose and returns it with its world to
 * the tests. They then compare world-space boxes of the hull and the body's vertices, throw a ball
 * at the rear and see which vertices moved, or measure the chain's start against the hitch.
 */
using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;
using ChainDerby.Game.cars;
using ChainDerby.Game.level;
using ChainDerby.Game.Tests.Fixtures;
using Xunit.Abstractions;

namespace ChainDerby.Game.Tests.cars;

/// <summary>The shipped player's car standing in the first level with its model swung by a held drag: its hitbox is what is drawn.</summary>
public sealed class CarHitboxTests(ITestOutputHelper output)
{
    private const float PressX = 640f;

    /// <summary>The first level, opponents away, the player's car standing with its heading fixed and its model swung by the drag.</summary>
    private static (TestWorld World, CarPlayer Car) Swung(float swingDegrees)
    {
        var world = ShippedScenes.WithoutOpponents(0);
        var car = world.Scene.First<CarPlayer>()!;
        // With both at zero the car neither drives off nor changes its heading, so the drag turns
        // the model alone.
        car.speedMax = 0f;
        car.realTurnSpeed = 0f;
        world.Frame();
        world.Scene.First<GameManager>()!.StartTheGame();
        // The drag counts from where the press began, so PressX is held for a frame first. For a
        // swing of 60 the pointer then moves 60 / modelTurnY, and the 1.5 s let car.yyy come
        // within 2 degrees of 60.
        world.Hold(PressX);
        world.Frame();
        world.Hold(PressX + swingDegrees / car.modelTurnY);
        world.Seconds(1.5);
        return (world, car);
    }

    /// <summary>
    /// The seed is an inside-out box, so the first point replaces both corners; with no points it
    /// comes back inside out.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) Box(IEnumerable<Vector3> points) =>
        points.Aggregate((Min: new Vector3(float.MaxValue), Max: new Vector3(float.MinValue)),
            (box, p) => (Vector3.Min(box.Min, p), Vector3.Max(box.Max, p)));

    private static (Vector3 Min, Vector3 Max) HullBox(Scene scene, CarBehaviour car) => Box(ColliderPoints.Of(scene, car.hull!.SceneObject));

    private static IEnumerable<Vector3> DrawnBody(CarBehaviour car) => car.deformer!.currentVertices.Select(car.bodyOfCar!.PointToWorld);

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(60f)]
    public void TheHitbox_SwingsAndRollsWithTheDrawnBody(float swing)
    {
        var (world, car) = Swung(swing);
        var hull = HullBox(world.Scene, car);
        var body = Box(DrawnBody(car));

        float gap = MathF.Max(Vector3.Abs(hull.Min - body.Min).Length(), Vector3.Abs(hull.Max - body.Max).Length());
        output.WriteLine($"swing {car.yyy:F1}: hitbox {hull.Min}..{hull.Max}, body {body.Min}..{body.Max}, gap {gap:F3}");
        // Without this check, a model that never swung could still pass, its two boxes agreeing at
        // rest.
        Assert.Equal(swing, car.yyy, 2f);
        Assert.InRange(gap, 0f, 0.3f);
    }

    /// <summary>A stray ball thrown at the middle of the drawn body's rear, along the body's own axis.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(60f)]
    public void ABallThrownAtTheVisibleRear_HitsIt_AndDentsItWhereItStrikes(float swing)
    {
        var (world, car) = Swung(swing);
        var body = car.bodyOfCar!;
        var rest = car.deformer!.currentVertices.ToArray();
        var bounds = Box(rest);
        // In the body's own space: middle of the width and height, at the lowest z, which is the
        // rear.
        var aimed = new Vector3((bounds.Min.X + bounds.Max.X) / 2f, (bounds.Min.Y + bounds.Max.Y) / 2f, bounds.Min.Z);
        var rear = body.PointToWorld(aimed);
        // Flattened, then normalised, so the ball flies level at 40 units/s. Its surface starts 3
        // units from the aimed point, about 0.075 s away.
        var back = Vector3.Normalize(Vector3.Transform(-Vector3.UnitZ, body.Rotation) with { Y = 0f });
        var ball = world.Scene.CreateObject("Stray ball");
        ball.Tag = GameTags.Ball;
        ball.Transform.Position = rear + back * 4f;
        ball.Add(new SphereCollider { Radius = 1f });
        var ballBody = ball.Add<RigidBody>();
        ballBody.AffectedByGravity = false;
        ballBody.Velocity = -back * 40f;

        for (int frame = 0; !car.hitted; frame++)
        {
            Assert.True(frame < 30, "the ball never hit the car");
            world.Frame();
        }
        world.Seconds(0.5);

        // Where the dented vertices were: the dent's own depth moves them inward from there.
        var moved = car.deformer.currentVertices.Select((v, i) => (v: rest[i], shift: (v - rest[i]).Length())).Where(m => m.shift > 1e-4f).ToList();
        // Also guards the weighted average below, which would divide by zero if nothing had moved.
        Assert.NotEmpty(moved);
        // On the body, which the push has moved on since.
        var centre = moved.Aggregate(Vector3.Zero, (sum, m) => sum + m.v * m.shift) / moved.Sum(m => m.shift);
        output.WriteLine($"swing {car.yyy:F1}: {moved.Count} vertices dented, their centre {Vector3.Distance(centre, aimed):F2} from the aimed point");
        Assert.InRange(Vector3.Distance(centre, aimed), 0f, 1f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(60f)]
    public void TheChain_LeavesFromTheVisibleTowHitch(float swing)
    {
        var (world, car) = Swung(swing);
        // Read after the swing, so at 60 degrees a chain still tied to the unswung car would miss
        // it.
        var hitch = car.handler!.Transform.Find("Hitch")!.Position;
        var start = car.chainSolver!.SceneObject.Get<Chain>()!.StartPoint;
        output.WriteLine($"swing {car.yyy:F1}: the chain starts {Vector3.Distance(start, hitch):F3} from the hitch");
        Assert.InRange(Vector3.Distance(start, hitch), 0f, 0.05f);
    }
}
