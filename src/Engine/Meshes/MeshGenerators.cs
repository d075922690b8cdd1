using ChainDerby.Engine.Rendering;

namespace ChainDerby.Engine.Meshes;

/// <summary>Builds a mesh from its scene-file arguments.</summary>
public delegate Mesh MeshGenerator(MeshParameters parameters);

/// <summary>The mesh generators scene files can call by name, e.g. { "generate": "box", "size": [1, 2, 1] }.</summary>
public static class MeshGenerators
{
    private static readonly IReadOnlyDictionary<string, MeshGenerator> Generators = new Dictionary<string, MeshGenerator>
    {
        ["box"] = p => BoxMesh.Create(p.Vector("size", System.Numerics.Vector3.One, 0.001f, 100000f)),
        ["carBody"] = CarBodyMesh.Generate,
        ["tyre"] = TyreMesh.Generate,
        ["wheelHub"] = WheelHubMesh.Generate,
        ["sphere"] = SphereMesh.Generate,
        ["chainLink"] = ChainLinkMesh.Generate,
        ["wall"] = WallMesh.Generate,
        ["pillar"] = PillarMesh.Generate,
        ["floor"] = FloorMesh.Generate,
        ["floorLines"] = FloorLinesMesh.Generate,
        ["arrowToken"] = ArrowTokenMesh.Generate,
        ["glassPane"] = GlassPaneMesh.Generate,
        ["glassShards"] = GlassShardsMesh.Generate,
        ["shadowDisc"] = ShadowDiscMesh.Generate,
    };

    public static IEnumerable<string> Names => Generators.Keys;

    public static bool TryGet(string name, out MeshGenerator generator) => Generators.TryGetValue(name, out generator!);
}
