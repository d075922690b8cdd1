/*
 * Checks how generators are found by name through the marking attribute in the assemblies handed
 * to MeshGenerators. The probe classes of this test assembly supply one good generator, one name
 * used twice and one method of the wrong shape. Find answers with a delegate and an empty error,
 * or with null and the reason.
 */
using System.Numerics;
using ChainDerby.Engine.Meshes;

namespace ChainDerby.Engine.Tests.Meshes;

public sealed class MeshGeneratorsTests
{
    private static readonly MeshGenerators WithThisAssembly = new([typeof(ProbeMeshes).Assembly]);

    [Fact]
    public void MarkedMethods_OfTheGivenAssemblies_AreFoundByName_BesideTheEngines()
    {
        Assert.DoesNotContain("probe", new MeshGenerators([]).Names);
        Assert.Contains("box", WithThisAssembly.Names);
        var probe = WithThisAssembly.Find("probe", out string error);
        Assert.Equal("", error);
        // The probe's edge is 2 unless given, so a size of 3 shows that the argument reached it.
        var mesh = probe!(new MeshParameters(new Dictionary<string, object> { ["edge"] = 3.0 }));
        Assert.Equal(new Vector3(3f), mesh.Bounds.Size);
    }

    [Theory]
    [InlineData("probeTwin", "mesh generator \"probeTwin\" is ambiguous: ChainDerby.Engine.Tests.Meshes.ProbeMeshes.Twin, ChainDerby.Engine.Tests.Meshes.ProbeTwinMeshes.Twin")]
    [InlineData("probeUnusable", "mesh generator \"probeUnusable\" (ChainDerby.Engine.Tests.Meshes.ProbeMeshes.Unusable) must be a static method taking MeshParameters and returning Mesh")]
    public void AmbiguousOrMisshapenGenerator_IsNotFound_AndSaysWhy(string name, string expected)
    {
        // A name that cannot be used is still listed. The refusal comes only from Find, with the
        // full names of the methods concerned.
        Assert.Contains(name, WithThisAssembly.Names);
        Assert.Null(WithThisAssembly.Find(name, out string error));
        Assert.Equal(expected, error);
    }
}
