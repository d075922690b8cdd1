using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Game.autopilot;
using ChainDerby.Game.cars;
using ChainDerby.Game.Tests.Fixtures;
using Xunit.Abstractions;

namespace ChainDerby.Game.Tests.deform;

/// <summary>
/// The shipped level played by the autopilot until the player's ball has taken an opponent to half
/// health: its body is plainly crumpled, the most-moved tenth of its vertices pushed in by a stated
/// share of the body's height, seen from the play camera's distance.
/// </summary>
[SlowTest]
public sealed class ShippedDentTests(ITestOutputHelper output)
{
    /// <summary>The least depth of the most-moved tenth of the vertices, as a share of the body's height.</summary>
    private const float PlainlyCrumpled = 0.5f;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AnOpponentAtHalfHealth_IsPlainlyDented(int seed)
    {
        var world = new TestWorld(ShippedScenes.Source(), seed);
        world.Runtime.LoadSceneNow(0);
        var autopilot = new Autopilot(seed);
        AIcars? struck = null;
        for (int frame = 0; frame < 60 * 120 && struck is null; frame++)
        {
            world.Frame(autopilot.NextInput(world.Scene));
            struck = world.Scene.All<AIcars>().FirstOrDefault(c => !c.dead && c.carHealthBar!.Fill <= 0.5f);
        }
        Assert.NotNull(struck);
        // The dents of the last hit finish over the next frames.
        world.Frames(10);
        var deformer = struck.deformer!;
        var start = deformer.baseMesh!.VertexData.ToArray();
        var moved = deformer.currentVertices.Select((v, i) => Vector3.Distance(v, start[i])).OrderDescending().ToList();
        float height = deformer.baseMesh.Bounds.Size.Y;
        float tenth = moved[moved.Count / 10];
        output.WriteLine($"seed {seed}: {struck.Name} at {struck.carHealthBar!.Fill:P0} health, most-moved tenth at least {tenth:F3} ({tenth / height:P1} of the body's height {height:F2}), deepest {moved[0]:F3}");
        Assert.True(tenth >= PlainlyCrumpled * height, $"the most-moved tenth moved only {tenth / height:P1} of the body's height");
    }
}
