using System.Globalization;
using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Records;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Ui;
using ChainDerby.Game.events;
using ChainDerby.Game.level;

namespace ChainDerby.Desktop.Ui;

/// <summary>
/// Fills the win and lose panels' figures as the level is won or lost: the level number, the time played (the
/// frames' real time while play ran, so slow motion and pause do not stretch it), the opponents
/// wrecked, this run against the arena's best and, for a win, its stars, lit one by one once the
/// panel is up (on the engine frames' time). With records kept, the run is counted in them. It
/// only writes those labels, which nothing in play reads.
/// </summary>
internal sealed class EndPanelStats : IOverlay
{
    public const string LevelValue = "Card/Stats/Level/Value";
    public const string TimeValue = "Card/Stats/Time/Value";
    public const string WreckedValue = "Card/Stats/Wrecked/Value";
    public const string BestLine = "Card/Best";
    public const string StarRow = "Card/Stars";

    /// <summary>Seconds between one star lighting and the next, the first one after the panel is up.</summary>
    public const double StarInterval = 0.35;

    /// <summary>A frame's share of the play time is capped as the engine caps its frame time.</summary>
    private const double LongestFrame = 1.0 / 3.0;

    private static readonly string[] StarNames = ["One", "Two", "Three"];
    private static readonly Colour Lit = new(1f, 200 / 255f, 50 / 255f);
    private static readonly Colour NewBest = new(1f, 210 / 255f, 63 / 255f);
    private static readonly Colour Plain = new(174 / 255f, 182 / 255f, 200 / 255f);

    private readonly RecordsKeeper? _records;
    private GameManager? _manager;
    private bool _started;
    private SceneObject? _winPanel;
    private int _stars;
    private double _panelShownFor;

    public EndPanelStats(EventChannel events, RecordsKeeper? records = null)
    {
        _records = records;
        events.Listen<LevelWon>(won => Ended(won.Level, won.Level.winPanel, won: true));
        events.Listen<LevelLost>(lost => Ended(lost.Level, lost.Level.losePanel, won: false));
    }

    /// <summary>Real seconds of play in this scene so far.</summary>
    public double PlaySeconds { get; private set; }

    /// <summary>True once this scene's level is won or lost: its panel is showing or on its way.</summary>
    public bool LevelOver { get; private set; }

    /// <summary>The win's stars lit so far.</summary>
    public int StarsLit { get; private set; }

    public void SceneLive(LiveScene scene)
    {
        LeaveRun();
        _manager = scene.Level;
        PlaySeconds = 0;
        LevelOver = false;
        _winPanel = null;
        StarsLit = 0;
        _records?.NewRun();
    }

    /// <summary>After each frame, with the real time it was given.</summary>
    public void AfterFrame(Runtime runtime, double elapsed)
    {
        if (_manager is { IsAlive: true, gameIsStarted: true })
        {
            _started = true;
            PlaySeconds += Math.Min(elapsed, LongestFrame);
        }
        if (_winPanel is { IsAlive: true, ActiveInTree: true } panel && StarsLit < _stars)
        {
            _panelShownFor += Math.Min(elapsed, LongestFrame);
            int due = Math.Min(_stars, (int)(_panelShownFor / StarInterval));
            for (; StarsLit < due; StarsLit++)
            {
                if (panel.Transform.Find(StarRow + "/" + StarNames[StarsLit])?.SceneObject.Get<TextLabel>() is { } star)
                {
                    star.Colour = Lit;
                }
            }
        }
    }

    /// <summary>The session ends: a run still going is counted as left.</summary>
    public void Close()
    {
        LeaveRun();
        _manager = null;
    }

    /// <summary>Minutes and seconds, as a player reads a lap time: 0:07, 1:42, 12:00.</summary>
    public static string Clock(double seconds)
    {
        int whole = (int)Math.Floor(Math.Max(0, seconds));
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 60}:{whole % 60:00}");
    }

    /// <summary>What the end panel says of the best: the new one, the standing one, or nothing before any win.</summary>
    public static string BestText(RunVerdict verdict, double seconds, bool won) =>
        won && verdict.NewBestTime ? "NEW BEST " + Clock(seconds)
        : verdict.Before.BestSeconds is { } best ? "BEST " + Clock(best)
        : "";

    private void LeaveRun()
    {
        if (_records is not null && _started && !LevelOver && _manager is not null)
        {
            _records.Left(_manager, PlaySeconds);
        }
        _started = false;
    }

    private void Ended(GameManager manager, SceneObject? panel, bool won)
    {
        if (LevelOver)
        {
            return;
        }
        LevelOver = true;
        RunVerdict? verdict = null;
        _stars = 0;
        if (_records is not null)
        {
            if (won)
            {
                (var v, _stars) = _records.Won(manager, PlaySeconds);
                verdict = v;
            }
            else
            {
                verdict = _records.Lost(manager, PlaySeconds);
            }
        }
        if (panel is null)
        {
            return;
        }
        Set(panel, LevelValue, manager.currentLevel.ToString(CultureInfo.InvariantCulture));
        Set(panel, TimeValue, Clock(PlaySeconds));
        Set(panel, WreckedValue, string.Create(CultureInfo.InvariantCulture, $"{RecordsKeeper.Wrecked(manager)} / {manager.totalNumberOfenemies}"));
        if (panel.Transform.Find(BestLine)?.SceneObject.Get<TextLabel>() is { } best)
        {
            best.Text = verdict is { } told ? BestText(told, PlaySeconds, won) : "";
            best.Colour = won && verdict is { NewBestTime: true } ? NewBest : Plain;
        }
        // Stars belong to a win kept in the records.
        panel.Transform.Find(StarRow)?.SceneObject.Active = won && _records is not null;
        if (won)
        {
            _winPanel = panel;
            _panelShownFor = 0;
        }
    }

    private static void Set(SceneObject panel, string path, string text)
    {
        if (panel.Transform.Find(path)?.SceneObject.Get<TextLabel>() is { } label)
        {
            label.Text = text;
        }
    }
}
