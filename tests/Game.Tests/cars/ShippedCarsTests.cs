using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Rendering;
using ChainDerby.Engine.Scenes;
using ChainDerby.Game.cars;
using ChainDerby.Game.level;
using ChainDerby.Game.Tests.Fixtures;

namespace ChainDerby.Game.Tests.cars;

/// <summary>The cars of the shipped levels, with their tuning and wiring, taking hits.</summary>
public sealed class ShippedCarsTests
{
    /// <summary>A shipped level past its first frame, play started as the start control does.</summary>
    private static (Scene Scene, HeadlessLoop Loop) Playing(int level, List<string> log)
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            Scenes = new SceneFileSource(ShippedContent.Root, [GameAssembly.Assembly]),
            ErrorOutput = new FaultWriter(),
        });
        runtime.Log.LineWritten += log.Add;
        var scene = runtime.LoadSceneNow(level);
        var loop = new HeadlessLoop(runtime);
        loop.Frame();
        scene.First<GameManager>()!.StartTheGame();
        return (scene, loop);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void ShippedOpponents_AreWreckedByTheThirdBallHit_DentedByEach_AndBurntAfterwards(int level)
    {
        var log = new List<string>();
        var (scene, loop) = Playing(level, log);
        var ball = scene.Find("Rig0/Ball0")!.Get<Collider>()!;

        var opponents = scene.All<AIcars>().ToList();
        var shapes = opponents.Select(o => o.deformer!.currentVertices.ToArray()).ToList();
        foreach (var car in opponents)
        {
            var body = car.bodyOfCar!.SceneObject;
            for (int hit = 1; hit <= 3; hit++)
            {
                Assert.False(car.dead, $"{car.Name} wrecked before hit {hit}");
                Hits.Hit(car, Hits.Record(ball, speed: 40f, point: body.Transform.Position));
                loop.Frame();
            }
            Assert.True(car.dead, $"{car.Name} survived three ball hits");
        }
        loop.Frames(42);

        for (int i = 0; i < opponents.Count; i++)
        {
            Assert.NotEqual(shapes[i], opponents[i].deformer!.currentVertices);
            var burnt = opponents[i].bodyScript!.explosionMaterial;
            Assert.NotNull(burnt);
            Assert.All(opponents[i].bodyOfCar!.SceneObject.Get<Surface>()!.Materials, m => Assert.Same(burnt, m));
            Assert.Equal(SceneObject.DefaultTag, opponents[i].hull!.SceneObject.Tag);
        }
        Assert.Equal(["win"], log);
    }

    [Fact]
    public void ShippedCars_LoseNoHealthToWalls()
    {
        var (scene, _) = Playing(0, []);
        var wall = scene.Find("Walls/North")!.Get<Collider>()!;

        foreach (var car in scene.All<CarBehaviour>())
        {
            Hits.Hit(car, Hits.Record(wall, speed: 80f));

            Assert.True(car.hitted);
            Assert.Equal(1f, car.carHealthBar!.Fill);
        }
    }
}
