using System.Globalization;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Ui;
using ChainDerby.Game.level;

namespace ChainDerby.Desktop.Ui;

/// <summary>
/// Fills the win and lose panels' figures as they appear: the level number, the time played (the
/// frames' real time while play ran, so slow motion and pause do not stretch it) and the
/// opponents wrecked. It only writes those labels' texts, which nothing in play reads.
/// </summary>
internal sealed class EndPanelStats
{
    public const string LevelValue = "Card/Stats/Level/Value";
    public const string TimeValue = "Card/Stats/Time/Value";
    public const string WreckedValue = "Card/Stats/Wrecked/Value";

    /// <summary>A frame's share of the play time is capped as the engine caps its frame time.</summary>
    private const double LongestFrame = 1.0 / 3.0;

    private Scene? _scene;
    private GameManager? _manager;
    private bool _winShown;
    private bool _loseShown;

    /// <summary>Real seconds of play in this scene so far.</summary>
    public double PlaySeconds { get; private set; }

    /// <summary>True while the win or the lose panel is on screen.</summary>
    public bool PanelShown => _winShown || _loseShown;

    /// <summary>After each frame, with the real time it was given.</summary>
    public void AfterFrame(Scene scene, double elapsed)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _manager = scene.First<GameManager>();
            PlaySeconds = 0;
            _winShown = _loseShown = false;
        }
        if (_manager is not { IsAlive: true } manager)
        {
            return;
        }
        if (manager.gameIsStarted)
        {
            PlaySeconds += Math.Min(elapsed, LongestFrame);
        }
        if (Rises(manager.winPanel, ref _winShown))
        {
            Fill(manager.winPanel!, manager);
        }
        if (Rises(manager.losePanel, ref _loseShown))
        {
            Fill(manager.losePanel!, manager);
        }
    }

    /// <summary>Minutes and seconds, as a player reads a lap time: 0:07, 1:42, 12:00.</summary>
    public static string Clock(double seconds)
    {
        int whole = (int)Math.Floor(Math.Max(0, seconds));
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 60}:{whole % 60:00}");
    }

    private void Fill(SceneObject panel, GameManager manager)
    {
        int wrecked = Math.Clamp(manager.totalNumberOfenemies - manager.currentNumberOfenemies, 0, Math.Max(manager.totalNumberOfenemies, 0));
        Set(panel, LevelValue, manager.currentLevel.ToString(CultureInfo.InvariantCulture));
        Set(panel, TimeValue, Clock(PlaySeconds));
        Set(panel, WreckedValue, string.Create(CultureInfo.InvariantCulture, $"{wrecked} / {manager.totalNumberOfenemies}"));
    }

    private static void Set(SceneObject panel, string path, string text)
    {
        if (ObjectAt(panel, path)?.Get<TextLabel>() is { } label)
        {
            label.Text = text;
        }
    }

    /// <summary>The descendant at a path of child names, or null.</summary>
    private static SceneObject? ObjectAt(SceneObject root, string path)
    {
        var at = root.Transform;
        foreach (string name in path.Split('/'))
        {
            Transform? next = null;
            for (int i = 0; i < at.ChildCount && next is null; i++)
            {
                if (at.Child(i).SceneObject.Name == name)
                {
                    next = at.Child(i);
                }
            }
            if (next is null)
            {
                return null;
            }
            at = next;
        }
        return at.SceneObject;
    }

    private static bool Rises(SceneObject? panel, ref bool shown)
    {
        bool now = panel is { IsAlive: true, ActiveInTree: true };
        bool rose = now && !shown;
        shown = now;
        return rose;
    }
}
