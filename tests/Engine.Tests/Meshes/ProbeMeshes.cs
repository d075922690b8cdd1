using System.Numerics;
using ChainDerby.Engine.Meshes;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Engine.Tests.Meshes;

/// <summary>Generators of this test assembly, for the registry's tests; "probeTwin" is also in ProbeTwinMeshes.</summary>
internal static class ProbeMeshes
{
    [MeshGenerator("probe")]
    internal static Mesh Probe(MeshParameters p) => BoxMesh.Create(new Vector3(p.Float("edge", 2f)));

    [MeshGenerator("probeTwin")]
    internal static Mesh Twin(MeshParameters p) => Probe(p);

    [MeshGenerator("probeUnusable")]
    internal static Mesh Unusable() => BoxMesh.Create(Vector3.One);
}
