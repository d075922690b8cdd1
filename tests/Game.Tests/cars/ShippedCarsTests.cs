/*
 * Loads shipped levels and hits their cars with hand-made contacts, so the values under test are
 * the ones stored in the scenes. Playing runs one frame and starts play before any hit is
 * delivered. One test wrecks every opponent in a level with ball hits and then inspects dents,
 * materials, tags and the win; the other drives each car against a wall and expects full health.
 */
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Rendering;
using ChainDerby.Game.cars;
using ChainDerby.Game.level;
using ChainDerby.Game.Tests.Fixtures;

namespace ChainDerby.Game.Tests.cars;

/// <summary>The cars of the shipped levels, with their tuning and wiring, taking hits.</summary>
public sealed class ShippedCarsTests
{
    /// <summary>A shipped level past its first frame, play started as the start control does.</summary>
    private static TestWorld Playing(int level)
    {
        var world = ShippedScenes.Load(ShippedScenes.Levels[level], new FaultWriter());
        world.Frame();
        world.Scene.First<GameManager>()!.StartTheGame();
        return world;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void ShippedOpponents_AreWreckedByTheBallHitThatEmptiesTheirBar_DentedByEach_AndBurntAfterwards(int level)
    {
        var world = Playing(level);
        var scene = world.Scene;
        var ball = scene.Find("Rig0/Ball0")!.Get<Collider>()!;

        var opponents = scene.All<AIcars>().ToList();
        // The vertices are copied before the first hit, as the later comparison needs the undented
        // shape.
        var shapes = opponents.Select(o => o.deformer!.currentVertices.ToArray()).ToList();
        foreach (var car in opponents)
        {
            var body = car.bodyOfCar!.SceneObject;
            // Each level sets how many hits its opponents take: the one that leaves less than 0.15 wrecks.
            int hits = (int)MathF.Floor((1f - 0.15f) / car.ballDamage) + 1;
            Assert.InRange(hits, 2, 8);
            for (int hit = 1; hit <= hits; hit++)
            {
                Assert.False(car.dead, $"{car.Name} wrecked before hit {hit}");
                Hits.Hit(car, Hits.Record(ball, speed: 40f, point: body.Transform.Position));
                world.Frame();
            }
            Assert.True(car.dead, $"{car.Name} survived {hits} ball hits");
        }
        // An opponent's tags are reset 42 frames after its kill, so even the last car wrecked has
        // finished that step.
        world.Frames(42);

        for (int i = 0; i < opponents.Count; i++)
        {
            Assert.NotEqual(shapes[i], opponents[i].deformer!.currentVertices);
            var burnt = opponents[i].bodyScript!.explosionMaterial;
            Assert.NotNull(burnt);
            Assert.All(opponents[i].bodyOfCar!.SceneObject.Get<Surface>()!.Materials, m => Assert.Same(burnt, m));
            Assert.Equal(SceneObject.DefaultTag, opponents[i].hull!.SceneObject.Tag);
        }
        Assert.Equal(["win"], world.Log);
    }

    [Fact]
    public void ShippedCars_LoseNoHealthToWalls()
    {
        var scene = Playing(0).Scene;
        var wall = scene.Find("Walls/North")!.Get<Collider>()!;

        foreach (var car in scene.All<CarBehaviour>())
        {
            Hits.Hit(car, Hits.Record(wall, speed: 80f));

            // Checking hitted first shows that the wall contact was taken in, so the full bar is
            // not just the result of an ignored hit.
            Assert.True(car.hitted);
            Assert.Equal(1f, car.carHealthBar!.Fill);
        }
    }
}
