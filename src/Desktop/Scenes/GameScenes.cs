using ChainDerby.Desktop.Hosting;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Scenes;
using ChainDerby.Game;

namespace ChainDerby.Desktop.Scenes;

/// <summary>The game's scenes: the scene files under the content folder, with the game's behaviours.</summary>
internal static class GameScenes
{
    public static IReadOnlyList<System.Reflection.Assembly> ComponentAssemblies => [GameAssembly.Assembly];

    /// <summary>The scene list and every scene it names; a broken scene list stops the launch with its errors.</summary>
    public static ISceneSource Create(string contentRoot)
    {
        try
        {
            return new SceneFileSource(contentRoot, ComponentAssemblies);
        }
        catch (SceneLoadException e)
        {
            throw new LaunchException($"the content in {contentRoot} cannot be read:{Environment.NewLine}{e.Message}");
        }
    }
}
