/*
 * Checks how a level number that runs on past the last arena becomes a loop, a difficulty and a
 * HUD text, and how stars are given. The first tests feed LoopDifficulty and LevelLoop plain
 * numbers. The next build worlds from a saved level and follow the result into the cars, the label
 * and the saved counter. The star rules are tested on a card alone, without a world.
 */
using System.Numerics;
using ChainDerby.Engine.Platform;
using ChainDerby.Engine.Core;
using ChainDerby.Game.cars;
using ChainDerby.Game.level;
using ChainDerby.Game.Tests.Fixtures;

namespace ChainDerby.Game.Tests.level;

public sealed class LevelLoopTests
{
    private static readonly Vector3[] Path = [new(100, 0, 100), new(-100, 0, 100)];

    /// <summary>
    /// Speed gains 0.05 a loop and damage is divided by 1 plus 0.15 a loop: loop 3 gives 1.10 and 1
    /// / 1.30 = 0.7692. From loop 5 on both stay put, and loop 0 counts as loop 1.
    /// </summary>
    [Theory]
    // loop, the opponents' speed factor, their damage factor
    [InlineData(1, 1f, 1f)]
    [InlineData(2, 1.05f, 0.8696f)]
    [InlineData(3, 1.10f, 0.7692f)]
    [InlineData(4, 1.15f, 0.6897f)]
    [InlineData(5, 1.20f, 0.625f)]
    [InlineData(6, 1.20f, 0.625f)]
    [InlineData(40, 1.20f, 0.625f)]
    [InlineData(0, 1f, 1f)]
    public void EachLoop_RaisesSpeedAndHitsANotch_UpToTheHardestLoop(int loop, float speed, float damage)
    {
        Assert.Equal(speed, LoopDifficulty.SpeedFactor(loop), 4);
        Assert.Equal(damage, LoopDifficulty.DamageFactor(loop), 4);
    }

    /// <summary>
    /// With four arenas, level 5 opens loop 2. The arena at index 1 hosts levels 2, 6, 10 and so
    /// on, and plays as the highest of these not above the counter: 2 at level 5, 6 at level 9. At
    /// level 1 it has not been reached, which gives 0.
    /// </summary>
    [Theory]
    // the level, the loop on four arenas, and the level the arena at list index 1 plays as when picked with that counter
    [InlineData(1, 1, 0)]
    [InlineData(2, 1, 2)]
    [InlineData(4, 1, 2)]
    [InlineData(5, 2, 2)]
    [InlineData(6, 2, 6)]
    [InlineData(9, 3, 6)]
    [InlineData(13, 4, 10)]
    public void Level_IsOnTheLoopOfItsPass_AndAPickedArenaPlaysItsLatestPass(int level, int loop, int arenaTwoPlaysAs)
    {
        Assert.Equal(loop, LevelLoop.LoopOf(level, 4));
        Assert.Equal(arenaTwoPlaysAs, LevelLoop.LatestLevelOf(1, level, 4));
    }

    /// <summary>
    /// Level 9 is on loop 3, so 4000 x 1.10 = 4400 and 0.3 x 0.7692 = 0.2308.
    /// </summary>
    [Theory]
    [InlineData(1, 4000f, 0.3f, false)]
    [InlineData(9, 4400f, 0.2308f, true)]
    public void LevelStart_MakesTheOpponentsAsHardAsItsLoop_AndTheHudShowsTheLoop(int level, float speedMax, float ballDamage, bool loopShown)
    {
        var settings = SettingsStore.InMemory();
        settings.Write(SettingsKeys.LevelNumber, level);

        var world = new GameWorld(scene =>
        {
            // With returns a builder, run here so that its scene can be changed while still being
            // built. The label and the damages must be in place before the level starts and scales
            // them.
            LevelScene.With(2, Path, Path)(scene);
            var manager = Built<GameManager>(scene).Single();
            manager.loopText = LevelScene.Label(scene, "Loop", manager.levelPanel!.Transform);
            foreach (var car in Built<AIcars>(scene))
            {
                car.ballDamage = 0.3f;
                car.carDamage = 0.3f;
            }
        }, settings: settings);

        Assert.All(world.Scene.All<AIcars>(), car =>
        {
            Assert.Equal(speedMax, car.speedMax, 2);
            Assert.Equal(ballDamage, car.ballDamage, 4);
            Assert.Equal(ballDamage, car.carDamage, 4);
        });
        // The factors are for opponents; the player's car keeps its speed on every loop.
        Assert.Equal(4000f, world.Player.speedMax);
        Assert.Equal(loopShown, world.Manager.loopText!.SceneObject.Active);
        // The text is set even while the label is hidden, as on loop 1.
        Assert.Equal("LOOP " + LevelLoop.LoopOf(level, GameWorld.LevelScenes), world.Manager.loopText.Text);
    }

    [Fact]
    public void ArenaPickedAgain_PlaysAsItsLatestPass_AndItsWinsNeverMoveTheCounterBack()
    {
        using var folder = new TempFolder();
        var settings = folder.Settings();
        settings.Write(SettingsKeys.LevelNumber, 7);
        // The first arena hosts levels 1, 5 and 9, so with the counter at 7 it plays as 5. The
        // played level has its own key, which leaves the counter untouched.
        settings.WriteForRun(SettingsKeys.PlayedLevel, LevelLoop.LatestLevelOf(0, 7, 4));
        var world = new GameWorld(LevelScene.With(1, Path), startScene: 0, settings: settings);
        Assert.Equal("5", world.Manager.currentLevelText!.Text);

        world.Manager.NextLevel();
        world.Frames(2);
        Assert.Equal(1, world.Scene.ListIndex);
        Assert.Equal("6", world.Manager.currentLevelText!.Text);
        world.Manager.NextLevel();
        world.Frames(2);
        world.Manager.NextLevel();
        world.Frames(2);

        // Level 8 passes the counter: from there on it moves as ever.
        Assert.Equal(8, folder.Settings().Read(SettingsKeys.LevelNumber, 0));
        // Once the counter has caught up with the level being played, the separate entry is gone.
        Assert.False(folder.Settings().TryRead(SettingsKeys.PlayedLevel, out _));
        Assert.Equal("8", world.Manager.currentLevelText!.Text);
    }

    /// <summary>
    /// Time and health must both meet a grade, limits included: 60 s with 0.7 earns three stars,
    /// while 60.01 s or 0.69 drops to two. One star is the floor, even at 500 s with no health.
    /// </summary>
    [Theory]
    // seconds, health left, stars, for a card asking 120 s and 35% for two stars and 60 s and 70% for three
    [InlineData(30, 1f, 3)]
    [InlineData(60, 0.7f, 3)]
    [InlineData(60.01, 0.9f, 2)]
    [InlineData(45, 0.69f, 2)]
    [InlineData(120, 0.35f, 2)]
    [InlineData(121, 1f, 1)]
    [InlineData(20, 0.34f, 1)]
    [InlineData(500, 0f, 1)]
    public void Stars_ComeFromTheTimeAndTheHealthLeft(double seconds, float health, int stars)
    {
        var card = new ArenaCard { TwoStarSeconds = 120, TwoStarHealth = 0.35f, ThreeStarSeconds = 60, ThreeStarHealth = 0.7f };

        Assert.Equal(stars, card.Stars(seconds, health));
    }

    /// <summary>The components of a scene being built, before any look-up would find them.</summary>
    private static IEnumerable<T> Built<T>(Scene scene) where T : class
    {
        // Walks the tree from the roots with its own stack. The last child pushed is visited
        // first, so the order is not the scene's, and an object yields at most one component.
        var open = new Stack<Transform>(scene.RootObjects.Select(o => o.Transform));
        while (open.TryPop(out var at))
        {
            if (at.SceneObject.Get<T>() is { } found)
            {
                yield return found;
            }
            for (int i = 0; i < at.ChildCount; i++)
            {
                open.Push(at.Child(i));
            }
        }
    }
}
