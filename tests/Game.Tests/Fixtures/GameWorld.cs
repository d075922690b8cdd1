using ChainDerby.Engine.Core;
using ChainDerby.Engine.Platform;
using ChainDerby.Game.cars;
using ChainDerby.Game.level;

namespace ChainDerby.Game.Tests.Fixtures;

/// <summary>
/// A world whose four level scenes are all built by one fixture builder, past its first frame,
/// with the level's manager and cars at hand. Any fault a hook reports fails the test unless the
/// test passes its own error writer.
/// </summary>
internal sealed class GameWorld : TestWorld
{
    /// <summary>As many as the shipped list holds, so a level's NEXT wraps where the game's does.</summary>
    public static readonly int LevelScenes = ShippedContent.Levels.Count;

    public GameWorld(Action<Scene> level, int startScene = 0, SettingsStore? settings = null, TextWriter? errors = null,
        IAnalyticsSink? analytics = null)
        : base(Levels(level), errors: errors ?? new FaultWriter(), settings: settings, analytics: analytics)
    {
        Runtime.LoadSceneNow(startScene);
        Frame();
    }

    public GameManager Manager => Scene.First<GameManager>()!;
    public CarPlayer Player => Scene.First<CarPlayer>()!;
    public AIcars Opponent => Scene.First<AIcars>()!;

    private static SceneCatalog Levels(Action<Scene> level)
    {
        var catalog = new SceneCatalog();
        for (int i = 0; i < LevelScenes; i++)
        {
            catalog.Add("level" + i, level);
        }
        return catalog;
    }
}
