using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Scenes;
using ChainDerby.Engine.Core;
using ChainDerby.Game.level;

namespace ChainDerby.Desktop.Tests.Hardening;

/// <summary>
/// The game as the desktop program starts it headless (same session, data folder and shipped
/// scenes), stepped frame by frame with scripted input. Its log lines and errors are kept.
/// </summary>
internal sealed class ShippedGame : TestWorld
{
    /// <param name="level">The level scene's list index (level number - 1); null starts on the saved level.</param>
    /// <param name="contentRoot">A content folder in place of the shipped one.</param>
    /// <param name="scene">A scene by name in place of the saved level's.</param>
    public ShippedGame(string dataDir, int? level = null, int seed = 1, string? contentRoot = null, string? scene = null)
        : this(GameSession.Create(new LaunchOptions { Headless = true, DataDir = dataDir, Level = level + 1, Seed = seed, Scene = scene },
            GameScenes.Create(contentRoot ?? ShippedContent.Root), TextWriter.Null, new StringWriter()))
    {
    }

    private ShippedGame(GameSession session) : base(session.Runtime)
    {
        Session = session;
        session.LoadStartScene();
    }

    /// <summary>Holds the data folder's lock while the game is alive.</summary>
    public GameSession Session { get; }

    public GameManager Manager => Scene.First<GameManager>()!;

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
            Frame();
        }
        Click("HUD/WinPanel/Card/Action");
        Frame();
        return Scene;
    }
}
