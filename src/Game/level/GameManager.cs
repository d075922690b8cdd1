using System.Globalization;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Routines;
using ChainDerby.Engine.Ui;
using ChainDerby.Game.cars;
using ChainDerby.Game.events;

namespace ChainDerby.Game.level;

/// <summary>
/// Owns the level's state: whether play runs, the opponents still to wreck, the saved level
/// counter and the scene that follows. Fills the level display and plays the win and lose panels.
/// </summary>
[OnePerScene]
public sealed class GameManager : Behaviour
{
    public int currentScene;
    [Minimum(0)]
    public int totalNumberOfenemies;
    public int currentNumberOfenemies;
    public float fillAmountPower;
    public int nextSceneToLoad;
    public int currentLevel;
    public SceneObject? levelPanel;
    public SceneObject? winPanel;
    public SceneObject? losePanel;
    public SceneObject? winParticle;
    public bool gameIsStarted;
    public AIcars[] aIcars = [];
    public TextLabel? carsLeftText;
    public TextLabel? currentLevelText;
    public TextLabel? nextLevelText;
    public UiImage? levelImage;
    public CarPlayer? carPlayer;
    /// <summary>Shows the pass through the arenas from the second on ("LOOP 2"); hidden on the first.</summary>
    public TextLabel? loopText;

    // Read-only so that a copy of this object builds its own record instead of sharing this one.
    public readonly OrderedDictionary<string, object> levelfinish = new();

    protected override void OnCreate()
    {
        var settings = Runtime.Settings;
        // An arena picked again plays as the level of its latest pass.
        if (settings.TryRead(SettingsKeys.PlayedLevel, out int played) && settings.TryRead(SettingsKeys.LevelNumber, out _))
        {
            currentLevel = played;
        }
        else if (settings.TryRead(SettingsKeys.LevelNumber, out int saved))
        {
            currentLevel = saved;
        }
        else
        {
            currentLevel = 1;
            settings.Write(SettingsKeys.LevelNumber, currentLevel);
            settings.Save();
        }
    }

    protected override void OnStart()
    {
        var scene = Scene!;
        carPlayer = scene.First<CarPlayer>();
        nextSceneToLoad = scene.ListIndex + 1;
        gameIsStarted = false;
        currentScene = scene.ListIndex;
        aIcars = [.. scene.All<AIcars>()];
        SetText(carsLeftText, Decimal(totalNumberOfenemies) + " CARS LEFT");
        currentNumberOfenemies = totalNumberOfenemies;
        fillAmountPower = 1f / totalNumberOfenemies;
        SetText(currentLevelText, Decimal(currentLevel));
        SetText(nextLevelText, Decimal(currentLevel + 1));
        LevelRecords.AddFinishEntries(levelfinish, currentScene);
        int loop = LevelLoop.LoopOf(currentLevel, Runtime.SceneCount);
        LoopDifficulty.Apply(aIcars, loop);
        if (loopText is not null)
        {
            loopText.Text = "LOOP " + Decimal(loop);
            loopText.SceneObject.Active = loop > 1;
        }
    }

    public void StartTheGame()
    {
        gameIsStarted = true;
        levelPanel?.Active = true;
        foreach (var opponent in aIcars)
        {
            opponent.ShowArrows();
        }
        carPlayer?.StartStart();
    }

    public void ChangeLevelBar()
    {
        currentNumberOfenemies--;
        if (levelImage is not null)
        {
            levelImage.Fill += fillAmountPower;
        }
        if (currentNumberOfenemies >= 2)
        {
            SetText(carsLeftText, Decimal(currentNumberOfenemies) + " CARS LEFT");
        }
        else if (currentNumberOfenemies == 1)
        {
            SetText(carsLeftText, Decimal(currentNumberOfenemies) + " CAR LEFT");
        }
        else if (gameIsStarted)
        {
            PlayerWins();
        }
    }

    public void PlayerWins()
    {
        Runtime.Log.Write("win");
        Runtime.Events.Raise(new LevelWon(this));
        gameIsStarted = false;
        carPlayer?.StopTheCar();
        levelPanel?.Active = false;
        StartRoutine(ShowWinningObjects());
    }

    public IEnumerator<Wait?> ShowWinningObjects()
    {
        yield return Wait.Seconds(1);
        winParticle?.Active = true;
        yield return Wait.Seconds(1);
        winPanel?.Active = true;
    }

    /// <summary>Run by the player's car, so it ends with that car.</summary>
    public IEnumerator<Wait?> ShowLosingObjects()
    {
        Runtime.Events.Raise(new LevelLost(this));
        levelPanel?.Active = false;
        yield return Wait.Seconds(1);
        losePanel?.Active = true;
    }

    public void NextLevel()
    {
        // The listed scenes repeat in a loop.
        if (nextSceneToLoad >= Runtime.SceneCount)
        {
            nextSceneToLoad = 0;
        }
        // A scene that cannot be built is no move to it: the counter and the record stay true.
        if (!Runtime.LoadScene(nextSceneToLoad))
        {
            return;
        }
        // The counter stops at the top instead of wrapping below 1.
        if (currentLevel < int.MaxValue)
        {
            currentLevel++;
        }
        var settings = Runtime.Settings;
        // Winning an arena picked again never moves the saved counter back; the next arena plays on from it.
        if (settings.TryRead(SettingsKeys.PlayedLevel, out _))
        {
            settings.WriteForRun(SettingsKeys.PlayedLevel, currentLevel);
        }
        settings.Write(SettingsKeys.LevelNumber, Math.Max(currentLevel, settings.Read(SettingsKeys.LevelNumber, 1)));
        settings.Save();
        Runtime.Analytics.Report(LevelRecords.FinishEvent, levelfinish);
    }

    public void ResetTheGame() => Runtime.LoadScene(currentScene);

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(TextLabel? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
