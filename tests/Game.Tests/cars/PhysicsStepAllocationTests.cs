using System.Numerics;
using ChainDerby.Game.Tests.Fixtures;

namespace ChainDerby.Game.Tests.cars;

public sealed class PhysicsStepAllocationTests
{
    private const int Steps = 1000;
    private const int Rounds = 5;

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

        // The runtime may allocate once on this thread when it swaps in faster code for a hook, at
        // a moment that depends on the machine's load; hooks that allocate do it in every round.
        long allocated = long.MaxValue;
        for (int round = 0; round < Rounds && allocated > 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Steps; i++)
            {
                player.OnPhysicsStep();
                opponent.OnPhysicsStep();
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0L, allocated);
    }
}
