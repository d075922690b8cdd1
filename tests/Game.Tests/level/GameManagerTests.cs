/*
 * Pins the course of a level as the manager drives it: the start, the count of opponents, the win
 * and lose sequences, the saved level number and the change of scene. Tests build a small world
 * through Level and mostly call the manager directly, in place of real wrecks and button presses.
 * The sequences run on scaled time, so their tests stop one frame short of a change and then step
 * onto it. A scene load brings a new manager, so world.Manager has to be read again after one.
 */
using System.Numerics;
using ChainDerby.Engine.Platform;
using ChainDerby.Game.Tests.Fixtures;

namespace ChainDerby.Game.Tests.level;

public sealed class GameManagerTests
{
    private static readonly Vector3[] Loop = [new(100, 0, 100), new(-100, 0, 100)];

    /// <summary>
    /// The total is the count the manager works down and the opponents are the cars placed; the two
    /// are separate arguments and need not agree.
    /// </summary>
    private static GameWorld Level(int total, int opponents = 2, int startScene = 0, SettingsStore? settings = null) =>
        new(LevelScene.With(total, [.. Enumerable.Repeat(Loop, opponents)]), startScene, settings);

    /// <summary>
    /// The first text is the one at the start and the text at index n the one after n wrecks. The
    /// last wreck brings the count to 0 but leaves the text alone, so three cars end on "1 CAR
    /// LEFT" twice, and a single car keeps its starting text.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { "3 CARS LEFT", "2 CARS LEFT", "1 CAR LEFT", "1 CAR LEFT" })]
    [InlineData(1, new[] { "1 CARS LEFT", "1 CARS LEFT" })]
    public void ChangeLevelBar_CountsDownTheCarsLeft_AndWinsAtTheLastWreck(int total, string[] texts)
    {
        var world = Level(total, opponents: total);
        var manager = world.Manager;
        manager.StartTheGame();
        Assert.Equal(texts[0], manager.carsLeftText!.Text);
        Assert.Equal(1f / total, manager.fillAmountPower);

        for (int wreck = 1; wreck <= total; wreck++)
        {
            // Checked before each wreck, so a win logged ahead of the last one fails here.
            Assert.Empty(world.Log);
            manager.ChangeLevelBar();
            Assert.Equal(texts[wreck], manager.carsLeftText.Text);
            Assert.Equal(total - wreck, manager.currentNumberOfenemies);
            // Each wreck adds 1 / total to the bar: with three cars 0.333, 0.667, then 1. The cap
            // keeps rounding in the sum from asking for more than a full bar.
            Assert.Equal(Math.Min(1f, wreck * (1f / total)), manager.levelImage!.Fill, 5);
        }
        Assert.Equal(["win"], world.Log);
        Assert.False(manager.gameIsStarted);
        Assert.False(manager.levelPanel!.Active);
    }

    [Fact]
    public void ChangeLevelBar_DoesNotWin_WhilePlayIsNotRunning()
    {
        var world = Level(total: 1, opponents: 1);
        var manager = world.Manager;

        // StartTheGame has not been called, so the count and the bar still move but no win
        // follows. Three seconds would outlast the whole win sequence.
        manager.ChangeLevelBar();
        world.Seconds(3);

        Assert.Equal(0, manager.currentNumberOfenemies);
        Assert.Equal(1f, manager.levelImage!.Fill);
        Assert.Empty(world.Log);
        Assert.False(manager.winParticle!.Active);
        Assert.False(manager.winPanel!.Active);
    }

    [Fact]
    public void PlayerWins_StopsThePlayersCar()
    {
        var world = Level(total: 1, opponents: 1);
        world.Manager.StartTheGame();
        // One step sets the car moving, so that the stop is checked against a real velocity; the
        // spin is given by hand for the same reason.
        world.Steps(1);
        var body = world.Player.carRigidbody!;
        Assert.NotEqual(Vector3.Zero, body.Velocity);
        body.AngularVelocity = Vector3.One;

        world.Manager.ChangeLevelBar();
        world.Steps(3);

        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void WinSequence_ShowsTheEffectAfterOneAndThePanelAfterTwoScaledSeconds(float timeScale)
    {
        var world = Level(total: 1, opponents: 1);
        var manager = world.Manager;
        world.Runtime.Time.TimeScale = timeScale;
        // A frame is a sixtieth of a second before scaling, so one scaled second takes 60 frames
        // at scale 1 and 120 at scale 0.5.
        int framesPerScaledSecond = (int)Math.Round(60 / timeScale);
        manager.StartTheGame();

        manager.ChangeLevelBar();
        world.Frames(framesPerScaledSecond - 1);
        Assert.False(manager.winParticle!.Active);
        world.Frame();
        Assert.True(manager.winParticle.Active);
        // The panel's wait begins at the frame that showed the effect, so it takes one more full
        // scaled second.
        world.Frames(framesPerScaledSecond - 1);
        Assert.False(manager.winPanel!.Active);
        world.Frame();
        Assert.True(manager.winPanel.Active);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void LoseSequence_HidesTheLevelPanelAtOnce_AndShowsTheLosePanelAfterOneScaledSecond(float timeScale)
    {
        var world = Level(total: 2);
        var manager = world.Manager;
        world.Runtime.Time.TimeScale = timeScale;
        int framesPerScaledSecond = (int)Math.Round(60 / timeScale);
        manager.StartTheGame();

        manager.gameIsStarted = false;
        world.Player.StartRoutine(manager.ShowLosingObjects());
        // No frame has run yet: the routine's first part, up to its wait, runs inside
        // StartRoutine.
        Assert.False(manager.levelPanel!.Active);
        world.Frames(framesPerScaledSecond - 1);
        Assert.False(manager.losePanel!.Active);
        world.Frame();
        Assert.True(manager.losePanel.Active);
    }

    [Fact]
    public void LoseSequence_EndsWithThePlayersCar()
    {
        var world = Level(total: 2);
        var manager = world.Manager;
        manager.StartTheGame();

        world.Player.StartRoutine(manager.ShowLosingObjects());
        // The routine belongs to the car it was started on, so switching that car off ends it and
        // the panel stays hidden past its one second. Whoever starts the sequence must stay active
        // until the panel shows.
        world.Player.SceneObject.Active = false;
        world.Seconds(2);

        Assert.False(manager.losePanel!.Active);
    }

    [Fact]
    public void FirstLaunch_SavesLevelOne_AndShowsLevelsOneAndTwo()
    {
        using var folder = new TempFolder();
        var world = Level(total: 2, settings: folder.Settings());

        // Read through a second store opened on the same folder, so the number must have reached
        // the disk. The default of 0 tells a missing entry from a saved 1.
        Assert.Equal(1, folder.Settings().Read("LevelNumber", 0));
        Assert.Equal("1", world.Manager.currentLevelText!.Text);
        Assert.Equal("2", world.Manager.nextLevelText!.Text);
    }

    [Fact]
    public void SavedLevelNumber_IsShown_WhateverTheScene()
    {
        var settings = SettingsStore.InMemory();
        settings.Write("LevelNumber", 9);
        // The scene at index 1 would suggest level 2; the saved 9 must win.
        var world = Level(total: 2, startScene: 1, settings: settings);

        Assert.Equal(9, world.Manager.currentLevel);
        Assert.Equal("9", world.Manager.currentLevelText!.Text);
        Assert.Equal("10", world.Manager.nextLevelText!.Text);
    }

    // -1: the last listed scene, from which NEXT wraps to the first.
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(1, 2)]
    public void NextLevel_LoadsTheFollowingSceneInALoop_AndSavesTheRaisedLevel(int scene, int next)
    {
        scene = scene < 0 ? GameWorld.LevelScenes - 1 : scene;
        using var folder = new TempFolder();
        var settings = folder.Settings();
        settings.Write("LevelNumber", 6);
        var world = Level(total: 2, startScene: scene, settings: settings);

        world.Manager.NextLevel();
        // The raised number is saved at once, while the scene changes only in the frames that
        // follow.
        Assert.Equal(7, folder.Settings().Read("LevelNumber", 0));
        Assert.Equal(scene, world.Scene.ListIndex);
        world.Frames(2);

        Assert.Equal(next, world.Scene.ListIndex);
        Assert.Equal("7", world.Manager.currentLevelText!.Text);
        world.Manager.NextLevel();
        Assert.Equal(8, folder.Settings().Read("LevelNumber", 0));
    }

    [Fact]
    public void RetryAfterALoss_ReloadsTheSameScene_AndSendsNothing()
    {
        var world = Level(total: 2, startScene: 2);
        var before = world.Manager;
        world.Click("Canvas/StartPanel/Start");
        // Counted after the start click, so that whatever starting sends is not held against the
        // retry.
        int sent = world.Analytics.Events.Count;
        before.gameIsStarted = false;
        world.Player.StartRoutine(before.ShowLosingObjects());
        // One second is what the lose panel needs to appear, and with it the Retry button clicked
        // next.
        world.Seconds(1);

        world.Click("Canvas/LosePanel/Retry");
        world.Frame();

        // The scene index stays 2 either way, so a new manager is the proof that the scene was
        // loaded again.
        Assert.NotSame(before, world.Manager);
        Assert.Equal(2, world.Scene.ListIndex);
        Assert.Equal(1, world.Settings.Read("LevelNumber", 0));
        Assert.Equal("1", world.Manager.currentLevelText!.Text);
        Assert.Equal(sent, world.Analytics.Events.Count);
    }

    [Fact]
    public void StartTheGame_ShowsTheLevelPanel_AndEveryOpponentsArrow()
    {
        var world = Level(total: 3, opponents: 3);
        var manager = world.Manager;
        Assert.Equal(3, manager.aIcars.Length);
        Assert.All(manager.aIcars, car => Assert.False(car.arrow!.Enabled));

        manager.StartTheGame();

        Assert.True(manager.gameIsStarted);
        Assert.True(manager.levelPanel!.Active);
        Assert.All(manager.aIcars, car => Assert.True(car.arrow!.Enabled));
    }
}
