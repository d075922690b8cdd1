using System.Numerics;
using System.Reflection;
using ChainDerby.Engine.Core;
using ChainDerby.Game.Tests.Fixtures;

namespace ChainDerby.Game.Tests.cars;

public sealed class PhysicsStepAllocationTests
{
    private const int Steps = 1000;

    [Fact]
    public void PhysicsStepHooks_OfBothCars_AllocateNothing_OverAThousandSteps()
    {
        var world = new GameWorld(LevelScene.With(1, [new Vector3(0, 0, 10), new Vector3(200, 0, 200)]));
        world.Manager.StartTheGame();
        world.Player.delta = 120f;
        var player = PhysicsStep(world.Player);
        var opponent = PhysicsStep(world.Opponent);
        player();
        opponent();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Steps; i++)
        {
            player();
            opponent();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
    }

    /// <summary>The hook as the frame loop calls it, without the loop's own work around it.</summary>
    private static Action PhysicsStep(Behaviour car) =>
        car.GetType().GetMethod("OnPhysicsStep", BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Action>(car);
}
