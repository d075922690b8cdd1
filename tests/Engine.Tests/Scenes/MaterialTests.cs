using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Engine.Tests.Scenes;

public sealed class MaterialTests : ContentTest
{
    private const string TwoBoxes = """
        [
          { "name": "A", "components": [
              { "type": "MeshFilter", "SharedMesh": { "generate": "box", "size": [1, 2, 3] } },
              { "type": "MeshRenderer", "Materials": ["material:materials/paint.json", { "colour": "#000000" }] } ] },
          { "name": "B", "components": [
              { "type": "MeshFilter", "SharedMesh": { "size": [1, 2, 3], "generate": "box" } },
              { "type": "MeshRenderer", "Materials": ["material:materials/paint.json"] } ] },
        ]
        """;

    [Fact]
    public void MaterialFile_IsOneSharedInstancePerScene_UntilARendererRecoloursIt()
    {
        Content.Write("materials/paint.json", """{ "colour": "#E04040", "emission": 0.25 }""");
        var runtime = Content.NewRuntime();
        var scene = Content.Load(TwoBoxes, runtime);
        var a = scene.Get<MeshRenderer>("A");
        var b = scene.Get<MeshRenderer>("B");
        var shared = b.Material!;
        Assert.Same(shared, a.Material);
        Assert.Equal("paint", shared.Name);
        var red = shared.Colour;

        a.Colour = new Colour(0, 1, 0);

        Assert.NotSame(shared, a.Material);
        Assert.True(a.Colour.Approximately(new Colour(0, 1, 0)));
        Assert.Equal(0.25f, a.Material!.Emission);
        Assert.Same(shared, b.Material);
        Assert.True(b.Colour.Approximately(red));
        Assert.Equal(2, a.MaterialCount);
        Assert.NotSame(shared, Content.Load(TwoBoxes, runtime).Get<MeshRenderer>("B").Material);
    }

    [Fact]
    public void EqualMeshCalls_ShareOneMesh_AndEachFilterCopiesItOnFirstWrite()
    {
        Content.Write("materials/paint.json", """{ "colour": "#E04040" }""");
        var scene = Content.Load(TwoBoxes);
        var a = scene.Get<MeshFilter>("A");
        var b = scene.Get<MeshFilter>("B");
        Assert.Same(a.SharedMesh, b.SharedMesh);
        var shared = a.SharedMesh!;
        Assert.NotEqual(shared.InstanceId, a.Mesh!.InstanceId);
        Assert.Same(shared, b.SharedMesh);
    }
}
