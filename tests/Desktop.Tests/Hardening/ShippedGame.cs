using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Scenes;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Ui;
using ChainDerby.Game.level;

namespace ChainDerby.Desktop.Tests.Hardening;

/// <summary>
/// The game as the desktop program starts it headless (same session, data folder and shipped
/// scenes), stepped frame by frame with scripted input. Output and errors are kept for the test.
/// </summary>
internal sealed class ShippedGame
{
    /// <param name="contentRoot">A content folder in place of the shipped one.</param>
    public ShippedGame(string dataDir, int? level = null, int seed = 1, string? contentRoot = null)
    {
        var options = new LaunchOptions { Headless = true, DataDir = dataDir, Level = level, Seed = seed };
        var scenes = GameScenes.Create(contentRoot ?? GameLauncher.ContentRoot);
        Session = GameSession.Create(options, scenes, Output, Errors);
        Session.LoadStartScene();
        Loop = new HeadlessLoop(Session.Runtime);
    }

    public GameSession Session { get; }
    public HeadlessLoop Loop { get; }
    public StringWriter Output { get; } = new();
    public StringWriter Errors { get; } = new();
    public Runtime Runtime => Session.Runtime;
    public Scene Scene => Runtime.Scene;
    public GameManager Manager => Scene.First<GameManager>()!;

    /// <summary>The non-empty lines written to stderr so far.</summary>
    public string[] ErrorLines => Errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public void Frames(int count) => Loop.Frames(count);

    /// <summary>Presses and releases the pointer on the middle of the button at path, as a player would.</summary>
    public void Click(string path)
    {
        var rect = Scene.Find(path)?.Get<UiRect>() ?? throw new InvalidOperationException($"no button at {path}");
        Loop.Input = Loop.Input with { Pointer = Scene.Ui.RectOf(rect).Centre, Button0 = true };
        Loop.Frame();
        Loop.Input = Loop.Input with { Button0 = false };
        Loop.Frame();
    }

    /// <summary>Starts play, wins at once, waits for the win panel and clicks NEXT; returns the scene it leads to.</summary>
    public Scene WinAndGoOn()
    {
        Click("HUD/StartPanel");
        Frames(30);
        Manager.PlayerWins();
        // The panel follows on scaled time, which a slow-motion look stretches.
        var panel = Scene.Find("HUD/WinPanel")!;
        for (int frame = 0; frame < 60 * 30 && !panel.Active; frame++)
        {
            Loop.Frame();
        }
        Click("HUD/WinPanel/Card/Action");
        Loop.Frame();
        return Scene;
    }
}
