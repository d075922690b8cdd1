/*
 * Plays whole shipped levels through ShippedLevel, where the autopilot answers each frame, and
 * checks what a win, a loss and a repeated run leave behind. The tests advance by PlayUntil, which
 * stops as soon as its condition holds, so each wait begins at the frame where the last one ended.
 * The order of waits therefore follows the game: outcome, then panel, then scene change. Log,
 * settings and analytics are read at the end, as one record of the whole run.
 */
using System.Numerics;
using ChainDerby.Game.cars;
using Xunit.Abstractions;

namespace ChainDerby.Game.Tests.autopilot;

/// <summary>The autopilot on the shipped levels, headless, with fixed seeds.</summary>
[SlowTest]
public sealed class ShippedLevelPlaythroughTests(ITestOutputHelper output)
{
    // Each attempt is played its own way and the physics is chaotic: a loss is retried, as a
    // person would, within four levels' worth of play.
    private const int Levels = 4;

    public static TheoryData<int> ShippedLevels => [.. Enumerable.Range(0, ShippedContent.Levels.Count)];

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Autopilot_WinsTheLevel_ThenNextLoadsTheFollowingScene(int level)
    {
        var run = new ShippedLevel(level, seed: 1);

        // Stops at the first log line of whatever text, within 4 * 7200 = 28800 frames; the log
        // check further down proves that it was the win and that no other line followed.
        Assert.True(run.PlayUntil(() => run.LogByFrame.Count > 0, Levels * ShippedLevel.MaxFrames), $"no win in {Levels * ShippedLevel.MaxFrames} frames");
        long winFrame = run.FrameCount;
        int attempts = run.Analytics.Events.Count(e => e.Name == "level_start");
        output.WriteLine($"level {level}: won at attempt {attempts}, {winFrame / 60.0:F1} s in all");
        Assert.True(run.PlayUntil(() => run.Manager.winPanel!.ActiveInTree, 180));
        Assert.True(run.PlayUntil(() => run.Scene.ListIndex != level, 120));

        Assert.Equal([(winFrame, "win")], run.LogByFrame);
        Assert.Equal((level + 1) % ShippedContent.Levels.Count, run.Scene.ListIndex);
        // The loss test reads 1 here, so a single win gives 2 whichever level index was loaded.
        Assert.Equal(2, run.Settings.Read("LevelNumber", 0));
        // Lost attempts add starts but no finish: a win at attempt 3 gives three level_start
        // events and then one level_finish.
        Assert.Equal([.. Enumerable.Repeat(("level_start", 8), attempts), ("level_finish", 12)],
            run.Analytics.Events.Select(e => (e.Name, e.Parameters.Count)));
        Assert.All(run.Analytics.Events, e => Assert.Equal(level + 1, e.Parameters["level_number"]));
        Assert.Equal("", run.Errors.ToString());
    }

    [Theory]
    [InlineData(0, 1)]
    public void ScriptedLoss_ShowsTheLosingPanel_NoCarIsDrivenAfterwards_AndRetryReloadsTheLevel(int level, int seed)
    {
        var run = new ShippedLevel(level, seed);
        // Held from before the reload, because run.Manager and run.Player look in the current
        // scene.
        var manager = run.Manager;
        var player = run.Player;
        Assert.True(run.PlayUntil(() => manager.gameIsStarted, 120));
        // One hit from the wreck: whatever strikes the car next ends the level.
        player.carHealthBar!.Fill = 0.06f;

        Assert.True(run.PlayUntil(() => player.dead, ShippedLevel.MaxFrames), "the car was never wrecked");
        Assert.False(manager.gameIsStarted);
        Assert.True(run.PlayUntil(() => manager.losePanel!.ActiveInTree, 90));
        float cruise = player.speedMax * run.Runtime.Time.FixedStep;
        for (int i = 0; i < 30; i++)
        {
            run.Play(1);
            Assert.All(Speeds(run), s => Assert.True(s < cruise * 0.9f, $"a car runs at {s} after the loss"));
        }
        Assert.Empty(run.LogByFrame);
        // A retry keeps the same list index, so only a different scene object shows that the level
        // was reloaded.
        Assert.True(run.PlayUntil(() => run.Scene != manager.Scene, 120));
        Assert.Equal(level, run.Scene.ListIndex);
        Assert.Equal(1, run.Settings.Read("LevelNumber", 0));
        Assert.Equal(["level_start"], run.Analytics.Events.Select(e => e.Name));
    }

    [Fact]
    public void SameSeed_Twice_GivesTheSameLogAnalyticsAndCars()
    {
        var first = new ShippedLevel(level: 0, seed: 7);
        var second = new ShippedLevel(level: 0, seed: 7);

        first.Play(1800);
        second.Play(1800);

        Assert.Equal(first.LogByFrame, second.LogByFrame);
        // Two empty sequences would also compare equal, so this makes the analytics comparison
        // mean something.
        Assert.NotEmpty(first.AnalyticsLines);
        Assert.Equal(first.AnalyticsLines, second.AnalyticsLines);
        Assert.Equal(Cars(first), Cars(second));
    }

    /// <summary>
    /// Covers every rigid body in the scene, not just cars, so a drift in a ball's position or
    /// rotation fails the comparison too.
    /// </summary>
    private static IEnumerable<string> Cars(ShippedLevel run) =>
        run.Scene.All<Engine.Physics.RigidBody>().Select(b => $"{b.Name} {b.Transform.Position} {b.Transform.Rotation}");

    private static IEnumerable<float> Speeds(ShippedLevel run) =>
        run.Scene.All<AIcars>().Select(c => c.carRigidbody!.Velocity.Length());
}
