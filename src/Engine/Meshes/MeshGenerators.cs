using ChainDerby.Engine.Rendering;

namespace ChainDerby.Engine.Meshes;

/// <summary>Builds a mesh from its scene-file arguments.</summary>
public delegate Mesh MeshGenerator(MeshParameters parameters);

/// <summary>The mesh generators scene files can call by name, e.g. { "generate": "box", "size": [1, 2, 1] }.</summary>
public static class MeshGenerators
{
    private static readonly IReadOnlyDictionary<string, MeshGenerator> Generators = new Dictionary<string, MeshGenerator>
    {
        ["box"] = p => BoxMesh.Create(p.Vector("size", System.Numerics.Vector3.One)),
    };

    public static IEnumerable<string> Names => Generators.Keys;

    public static bool TryGet(string name, out MeshGenerator generator) => Generators.TryGetValue(name, out generator!);
}
