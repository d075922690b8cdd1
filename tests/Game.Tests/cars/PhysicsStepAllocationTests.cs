using System.Numerics;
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
        var player = world.Player;
        var opponent = world.Opponent;
        player.OnPhysicsStep();
        opponent.OnPhysicsStep();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Steps; i++)
        {
            player.OnPhysicsStep();
            opponent.OnPhysicsStep();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
    }
}
