/*
 * Checks that the simulation is repeatable: Run builds a crowded scene from one seed, steps it for
 * 3 s and returns the final positions, which are then compared between runs.
 */
using System.Numerics;

namespace ChainDerby.Engine.Tests.Physics;

public sealed class DeterminismTests
{
    private static List<Vector3> Run(int seed)
    {
        using var rig = new PhysicsRig(seed: seed);
        rig.Floor();
        // All variation comes from this seeded source, so the order of the draws is part of the
        // scene.
        var random = rig.Runtime.Random;
        var bodies = new List<Engine.Physics.RigidBody>();
        for (int i = 0; i < 3; i++)
        {
            var car = CarRig.Build(rig.Scene, new Vector3(15 * i, 0, 0), $"Car{i}");
            car.Car.Velocity = new Vector3(random.Range(-10f, 10f), 0, random.Range(-10f, 10f));
            bodies.Add(car.Car);
            bodies.Add(car.Ball);
        }
        for (int i = 0; i < 8; i++)
        {
            var (_, ball) = rig.Ball(new Vector3(random.Range(-20f, 40f), random.Range(1f, 6f), random.Range(-20f, 20f)), name: $"B{i}");
            ball.Velocity = new Vector3(random.Range(-15f, 15f), 0, random.Range(-15f, 15f));
            bodies.Add(ball);
        }
        rig.Seconds(3f);
        return bodies.Select(b => b.Transform.Position).ToList();
    }

    [Fact]
    public void SameSeededScene_RunTwice_GivesIdenticalPositions()
    {
        // Compared without tolerance. The second check shows that the seed really changes the
        // outcome.
        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }
}
