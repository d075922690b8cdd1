using ChainDerby.Engine.Core;
using ChainDerby.Game.cars;
using ChainDerby.Game.Tests.Fixtures;
using Xunit.Abstractions;

namespace ChainDerby.Game.Tests.arenas;

/// <summary>
/// Every level started and then left alone for a minute: the player's car drives itself into the
/// walls, and neither it nor an opponent stays against one for more than 1.5 s.
/// </summary>
[SlowTest]
public sealed class WallPressTests(ITestOutputHelper output)
{
    private const int Frames = 60 * 60;
    private const int LongestAllowed = 90;
    private const float Touching = 0.5f;

    public static TheoryData<int> Levels => [0, 1, 2, 3];

    [Theory]
    [MemberData(nameof(Levels))]
    public void WithNoInput_NoCarStaysAgainstAWall(int level)
    {
        var world = new TestWorld(ShippedScenes.Source(), seed: 7);
        world.Runtime.LoadSceneNow(level);
        world.Frame();
        world.Click("HUD/StartPanel");
        var player = world.Scene.First<CarPlayer>()!;
        // The run is about the walls: the player's car is not wrecked on the way.
        player.ballDamage = 0f;
        player.carDamage = 0f;
        var cars = world.Scene.All<CarBehaviour>().ToList();
        var walls = new WallTouch(world.Scene);
        var streak = new int[cars.Count];
        var longest = new int[cars.Count];
        var touches = new int[cars.Count];
        for (int frame = 0; frame < Frames; frame++)
        {
            world.Frame();
            for (int i = 0; i < cars.Count; i++)
            {
                bool touching = !cars[i].dead && walls.Gap(cars[i].hull!.SceneObject) < Touching;
                touches[i] += touching && streak[i] == 0 ? 1 : 0;
                streak[i] = touching ? streak[i] + 1 : 0;
                longest[i] = Math.Max(longest[i], streak[i]);
            }
        }
        for (int i = 0; i < cars.Count; i++)
        {
            output.WriteLine($"level{level + 1} {cars[i].Name}: {touches[i]} wall touches, longest {longest[i] / 60.0:F2} s");
            Assert.True(longest[i] <= LongestAllowed, $"level{level + 1}: {cars[i].Name} stayed at a wall for {longest[i] / 60.0:F2} s");
        }
        Assert.True(touches[cars.IndexOf(player)] > 0, "the player's car never reached a wall");
    }
}
