using ChainDerby.Engine.Core;
using ChainDerby.Game.cars;
using ChainDerby.Game.level;

namespace ChainDerby.Desktop.Hosting;

/// <summary>A scene just gone live, with what the overlays look up in it, looked up once: its level manager and the player's car.</summary>
internal sealed record LiveScene(Scene Scene, GameManager? Level, CarPlayer? Player)
{
    public static LiveScene Of(Scene scene) => new(scene, scene.First<GameManager>(), scene.First<CarPlayer>());
}
