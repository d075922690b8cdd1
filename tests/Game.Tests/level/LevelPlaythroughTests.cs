/*
 * Plays one level from the start button to the next scene as a player would, with clicks and a
 * held pointer; only the wrecks are called directly. It ties together what other tests check
 * apart: the labels, the running flag, the win panel, the saved level and the two analytics
 * records.
 */
using System.Numerics;
using ChainDerby.Game.Tests.Fixtures;

namespace ChainDerby.Game.Tests.level;

public sealed class LevelPlaythroughTests
{
    private static readonly Vector3[] LoopA = [new(100, 0, 100), new(-100, 0, 100), new(-100, 0, -100)];
    private static readonly Vector3[] LoopB = [new(-100, 0, -100), new(100, 0, -100), new(100, 0, 100)];

    [Fact]
    public void Level_PlayedToTheWin_MovesOnToTheNextScene_ByTheNextButton_WithBothRecordsSent()
    {
        var world = new GameWorld(LevelScene.With(2, LoopA, LoopB));
        var manager = world.Manager;
        Assert.Equal("2 CARS LEFT", manager.carsLeftText!.Text);
        Assert.Equal(("1", "2"), (manager.currentLevelText!.Text, manager.nextLevelText!.Text));

        world.Click("Canvas/StartPanel/Start");
        Assert.True(manager.gameIsStarted);
        Assert.False(world.Scene.Find("Canvas/StartPanel")!.Active);
        // Holds at two positions for a second each and then lets go, so the level runs under
        // player input before the wrecks begin.
        world.Hold(640f);
        world.Seconds(1);
        world.Hold(740f);
        world.Seconds(1);
        world.Release();
        for (int i = 0; i < manager.totalNumberOfenemies; i++)
        {
            Assert.True(manager.gameIsStarted);
            manager.ChangeLevelBar();
            world.Seconds(0.5);
        }
        Assert.False(manager.gameIsStarted);
        // Added to the half second after the last wreck, this outlasts the two-second wait for the
        // win panel.
        world.Seconds(2);
        Assert.True(manager.winPanel!.Active);

        world.Click("Canvas/WinPanel/Next");
        world.Frame();

        Assert.Equal(1, world.Scene.ListIndex);
        Assert.Equal(2, world.Settings.Read("LevelNumber", 0));
        Assert.Equal("2", world.Manager.currentLevelText!.Text);
        Assert.Equal(["win"], world.Log);
        Assert.Equal(
            [("level_start", 8), ("level_finish", 12)],
            world.Analytics.Events.Select(e => (e.Name, e.Parameters.Count)));
    }
}
