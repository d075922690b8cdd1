using System.Globalization;
using ChainDerby.Desktop.Hosting;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Ui;
using ChainDerby.Game.events;
using ChainDerby.Game.level;

namespace ChainDerby.Desktop.Ui;

/// <summary>
/// Fills the win and lose panels' figures as the level is won or lost: the level number, the time played (the
/// frames' real time while play ran, so slow motion and pause do not stretch it) and the
/// opponents wrecked. It only writes those labels' texts, which nothing in play reads.
/// </summary>
internal sealed class EndPanelStats : IOverlay
{
    public const string LevelValue = "Card/Stats/Level/Value";
    public const string TimeValue = "Card/Stats/Time/Value";
    public const string WreckedValue = "Card/Stats/Wrecked/Value";

    /// <summary>A frame's share of the play time is capped as the engine caps its frame time.</summary>
    private const double LongestFrame = 1.0 / 3.0;

    private GameManager? _manager;

    public EndPanelStats(EventChannel events)
    {
        events.Listen<LevelWon>(won => Ended(won.Level, won.Level.winPanel));
        events.Listen<LevelLost>(lost => Ended(lost.Level, lost.Level.losePanel));
    }

    /// <summary>Real seconds of play in this scene so far.</summary>
    public double PlaySeconds { get; private set; }

    /// <summary>True once this scene's level is won or lost: its panel is showing or on its way.</summary>
    public bool LevelOver { get; private set; }

    public void SceneLive(LiveScene scene)
    {
        _manager = scene.Level;
        PlaySeconds = 0;
        LevelOver = false;
    }

    /// <summary>After each frame, with the real time it was given.</summary>
    public void AfterFrame(Runtime runtime, double elapsed)
    {
        if (_manager is { IsAlive: true, gameIsStarted: true })
        {
            PlaySeconds += Math.Min(elapsed, LongestFrame);
        }
    }

    /// <summary>Minutes and seconds, as a player reads a lap time: 0:07, 1:42, 12:00.</summary>
    public static string Clock(double seconds)
    {
        int whole = (int)Math.Floor(Math.Max(0, seconds));
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 60}:{whole % 60:00}");
    }

    private void Ended(GameManager manager, SceneObject? panel)
    {
        LevelOver = true;
        if (panel is null)
        {
            return;
        }
        int wrecked = Math.Clamp(manager.totalNumberOfenemies - manager.currentNumberOfenemies, 0, Math.Max(manager.totalNumberOfenemies, 0));
        Set(panel, LevelValue, manager.currentLevel.ToString(CultureInfo.InvariantCulture));
        Set(panel, TimeValue, Clock(PlaySeconds));
        Set(panel, WreckedValue, string.Create(CultureInfo.InvariantCulture, $"{wrecked} / {manager.totalNumberOfenemies}"));
    }

    private static void Set(SceneObject panel, string path, string text)
    {
        if (panel.Transform.Find(path)?.SceneObject.Get<TextLabel>() is { } label)
        {
            label.Text = text;
        }
    }
}
