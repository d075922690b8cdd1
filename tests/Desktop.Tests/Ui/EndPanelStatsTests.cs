/*
 * Runs shipped levels frame by frame and checks what the win and lose panels say about level,
 * time, wrecks, best time and stars. Game must be called first, because it also sets the _stats
 * overlay that Frames steps along with the game. The tests force a win or loss through the manager
 * instead of driving to it, then WaitFor runs frames until the panel is up and Value reads its
 * labels. Each test has its own temporary folder for the game's data.
 */
using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Records;
using ChainDerby.Desktop.Tests.Hardening;
using ChainDerby.Desktop.Ui;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Ui;

namespace ChainDerby.Desktop.Tests.Ui;

public sealed class EndPanelStatsTests : IDisposable
{
    private const double Frame = 1.0 / 60.0;
    private readonly TempFolder _folder = new();
    private EndPanelStats _stats = null!;

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void WinPanel_ShowsTheLevel_ThePlayTime_AndEveryOpponentWrecked()
    {
        // Level 5 plays the first scene again: two opponents.
        File.WriteAllText(_folder.File("settings.json"), "{\"LevelNumber\": 5}");
        var game = Game();
        Frames(game, 30);
        game.Click("HUD/StartPanel");
        // Short of the first wall the car, unsteered, drives into.
        Frames(game, 150);

        var manager = game.Manager;
        // Each call counts one opponent as wrecked, so two calls win a level with two opponents.
        manager.ChangeLevelBar();
        manager.ChangeLevelBar();
        var panel = WaitFor(game, manager.winPanel!);

        Assert.Equal("5", Value(panel, EndPanelStats.LevelValue));
        // Play runs from the start click to the win; the panels' waits do not count.
        Assert.Equal("0:02", Value(panel, EndPanelStats.TimeValue));
        // 150 frames of 1/60 s make 2.5 s, shown as 0:02 because the fraction is dropped. Counting
        // the 30 frames before the click would give 3.0.
        Assert.Equal(2.5, _stats.PlaySeconds, 3);
        Assert.Equal("2 / 2", Value(panel, EndPanelStats.WreckedValue));
        Assert.True(_stats.LevelOver);
        game.Session.Dispose();
    }

    [Fact]
    public void LosePanel_ShowsTheOpponentsWreckedSoFar_AndANewSceneStartsTheClockAgain()
    {
        var game = Game();
        game.Click("HUD/StartPanel");
        Frames(game, 150);
        var manager = game.Manager;
        manager.ChangeLevelBar();
        // What the player's wreck does to the level.
        manager.gameIsStarted = false;
        // The losing sequence is a routine spread over frames, so the panel shows only once
        // WaitFor has stepped the game.
        manager.carPlayer!.StartRoutine(manager.ShowLosingObjects());
        var panel = WaitFor(game, manager.losePanel!);

        Assert.Equal("1", Value(panel, EndPanelStats.LevelValue));
        Assert.Equal("0:02", Value(panel, EndPanelStats.TimeValue));
        Assert.Equal("1 / 2", Value(panel, EndPanelStats.WreckedValue));

        game.Click("HUD/LosePanel/Card/Action");
        // The click's scene change takes effect within this one frame, and the new scene clears
        // both the level-over state and the play time.
        Frames(game, 1);
        Assert.False(_stats.LevelOver);
        Assert.Equal(0.0, _stats.PlaySeconds);
        game.Session.Dispose();
    }

    [Fact]
    public void WithRecordsKept_TheWinPanelTellsANewBest_AndLightsItsStarsOneByOne_ThenASlowerWinShowsTheBest()
    {
        var game = Game(keepRecords: true);
        string time = Win(game, framesOfPlay: 150);
        var panel = game.Manager.winPanel!;
        Assert.Equal("0:02", time);
        Assert.Equal("NEW BEST 0:02", Value(panel, EndPanelStats.BestLine));
        // A quick win, hit by nothing: three stars, none lit until the panel is up, then one after another.
        Assert.Equal(0, _stats.StarsLit);
        // One frame past the first interval lights one star; two more intervals light the other
        // two. The added frame makes up for the cast cutting off a part frame.
        Frames(game, (int)(EndPanelStats.StarInterval * 60) + 1);
        Assert.Equal(1, _stats.StarsLit);
        Frames(game, (int)(EndPanelStats.StarInterval * 2 * 60) + 1);
        Assert.Equal(3, _stats.StarsLit);
        var records = game.Session.Records;
        Assert.Equal((1, 3), (records.Arena("level1").Wins, records.Arena("level1").BestStars));

        game.Session.Runtime.LoadScene("level1");
        Frames(game, 2);
        // 240 frames are 4 s, slower than the first win's 2.5 s, so the best stays 0:02 without
        // "NEW". The win and the streak still count.
        Win(game, framesOfPlay: 240);
        Assert.Equal("BEST 0:02", Value(game.Manager.winPanel!, EndPanelStats.BestLine));
        Assert.Equal(2, records.Arena("level1").Wins);
        Assert.Equal(2, records.Totals.WinStreak);
        game.Session.Dispose();
    }

    /// <summary>Starts the level, plays that many frames, wrecks both opponents and waits for the panel; the time it shows.</summary>
    private string Win(ShippedGame game, int framesOfPlay)
    {
        Frames(game, 30);
        game.Click("HUD/StartPanel");
        Frames(game, framesOfPlay);
        game.Manager.ChangeLevelBar();
        game.Manager.ChangeLevelBar();
        return Value(WaitFor(game, game.Manager.winPanel!), EndPanelStats.TimeValue);
    }

    /// <summary>
    /// Without keepRecords the stats get null in place of a keeper. With it, the keeper listens to
    /// the same events as the stats and writes to the session's records, which the test reads back.
    /// </summary>
    private ShippedGame Game(bool keepRecords = false)
    {
        var game = new ShippedGame(_folder.Path);
        var events = game.Runtime.Events;
        _stats = new Overlays(game.Runtime).Add(new EndPanelStats(events, keepRecords ? new RecordsKeeper(game.Session.Records, events) : null));
        return game;
    }

    /// <summary>
    /// The overlay is stepped after the game, as its method name asks, and by a fixed 1/60 s, so
    /// play time depends on the frame count and not on the machine's speed.
    /// </summary>
    private void Frames(ShippedGame game, int count)
    {
        for (int i = 0; i < count; i++)
        {
            game.Frame();
            _stats.AfterFrame(game.Runtime, Frame);
        }
    }

    private SceneObject WaitFor(ShippedGame game, SceneObject panel)
    {
        // Gives up after 1200 frames, 20 s of game time. A panel already showing costs no frame,
        // so the caller's count stays exact.
        for (int i = 0; i < 60 * 20 && !panel.ActiveInTree; i++)
        {
            Frames(game, 1);
        }
        Assert.True(panel.ActiveInTree, $"{panel.Name} never showed");
        return panel;
    }

    private static string Value(SceneObject panel, string path)
    {
        var at = panel.Transform;
        // Walks down one child per name. Single throws when a name is missing or shared by two
        // siblings, so a renamed label fails here.
        foreach (string name in path.Split('/'))
        {
            at = at.Children.Single(c => c.SceneObject.Name == name);
        }
        return at.SceneObject.Get<TextLabel>()!.Text;
    }

    /// <summary>
    /// Seconds are cut, not rounded (59.99 stays 0:59), negative time reads as zero, and minutes
    /// are not padded.
    /// </summary>
    [Theory]
    [InlineData(0.0, "0:00")]
    [InlineData(-3.0, "0:00")]
    [InlineData(7.9, "0:07")]
    [InlineData(59.99, "0:59")]
    [InlineData(102.0, "1:42")]
    [InlineData(720.0, "12:00")]
    public void PlayTime_ReadsAsMinutesAndSeconds(double seconds, string shown) => Assert.Equal(shown, EndPanelStats.Clock(seconds));
}
