using System.Numerics;
using ChainDerby.Engine.Meshes;
using ChainDerby.Engine.Rendering;
using ChainDerby.Game.meshes;

namespace ChainDerby.Bench;

/// <summary>The meshes the deformation benchmarks dent and sort.</summary>
internal static class BenchBodies
{
    /// <summary>The car body the level scenes ship (8 × 4 × 2.2, about 2,200 vertices).</summary>
    public static Mesh ShippedCar() => CarBodyMesh.Generate(MeshParameters.Empty);

    /// <summary>The car body up to the generator's 20,000 vertices; past that a car-sized grid box.</summary>
    public static Mesh WithVertices(int vertices) => vertices <= 20_000
        ? CarBodyMesh.Generate(new MeshParameters(new Dictionary<string, object> { ["vertexCount"] = vertices }))
        : GridBox.Create(new Vector3(4f, 2.2f, 8f), vertices);
}
