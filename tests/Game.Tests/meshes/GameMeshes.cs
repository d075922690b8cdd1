using ChainDerby.Engine.Meshes;

namespace ChainDerby.Game.Tests.meshes;

/// <summary>The mesh generators as the game's scenes see them: the engine's and the game's.</summary>
internal static class GameMeshes
{
    public static readonly MeshGenerators Generators = new([GameAssembly.Assembly]);
}
