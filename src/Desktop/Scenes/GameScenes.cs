using ChainDerby.Engine.Core;

namespace ChainDerby.Desktop.Scenes;

/// <summary>Where the game's scenes come from.</summary>
internal static class GameScenes
{
    /// <summary>Until the scene files are read, the built-in arena stands in as the only level.</summary>
    public static ISceneSource Create(string contentRoot) => new SceneCatalog().Add(DemoScene.Name, DemoScene.Build);
}
