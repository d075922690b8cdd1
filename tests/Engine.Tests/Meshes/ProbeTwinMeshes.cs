using ChainDerby.Engine.Meshes;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Engine.Tests.Meshes;

/// <summary>A second generator named "probeTwin", which makes the name ambiguous.</summary>
internal static class ProbeTwinMeshes
{
    [MeshGenerator("probeTwin")]
    internal static Mesh Twin(MeshParameters p) => ProbeMeshes.Probe(p);
}
