/*
 * Tests how renderers and mesh slots share loaded materials and meshes, and when they stop
 * sharing. Both objects of TwoBoxes name the same material file and ask for the same generated
 * box, so a load should give them common instances. Changing one object must then give it a copy
 * of its own and leave the other alone. Passing the same runtime to Content.Load again keeps the
 * source, while leaving it out starts from a new one.
 */
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Engine.Tests.Scenes;

public sealed class MaterialTests : ContentTest
{
    /// <summary>
    /// B gives the box's arguments in the other order, so sharing must go by what the call means
    /// and not by its text. A has a second, inline material, so a copy of its first can be seen to
    /// keep the rest of the list.
    /// </summary>
    private const string TwoBoxes = """
        [
          { "name": "A", "components": [
              { "type": "MeshSlot", "Asset": { "generate": "box", "size": [1, 2, 3] } },
              { "type": "Surface", "Materials": ["material:materials/paint.json", { "colour": "#000000" }] } ] },
          { "name": "B", "components": [
              { "type": "MeshSlot", "Asset": { "size": [1, 2, 3], "generate": "box" } },
              { "type": "Surface", "Materials": ["material:materials/paint.json"] } ] },
        ]
        """;

    [Fact]
    public void MaterialFile_IsOneSharedInstance_UntilARendererRecoloursIt()
    {
        Content.Write("materials/paint.json", """{ "colour": "#E04040", "emission": 0.25 }""");
        var runtime = Content.NewRuntime();
        var scene = Content.Load(TwoBoxes, runtime);
        var a = scene.Get<Surface>("A");
        var b = scene.Get<Surface>("B");
        var shared = b.Material!;
        Assert.Same(shared, a.Material);
        Assert.Equal("paint", shared.Name);
        var red = shared.Colour;

        // Setting the colour through the renderer replaces A's first material with a copy. The
        // copy keeps the emission of 0.25, and A still has two materials.
        a.Colour = new Colour(0, 1, 0);

        Assert.NotSame(shared, a.Material);
        Assert.True(a.Colour.NearlyEqual(new Colour(0, 1, 0)));
        Assert.Equal(0.25f, a.Material!.Emission);
        Assert.Same(shared, b.Material);
        Assert.True(b.Colour.NearlyEqual(red));
        Assert.Equal(2, a.MaterialCount);
        // The recolouring belonged to the earlier scene's copy, so a new load gives red again and
        // one instance shared by both.
        var next = Content.Load(TwoBoxes, runtime);
        Assert.True(next.Get<Surface>("A").Colour.NearlyEqual(red));
        Assert.Same(next.Get<Surface>("A").Material, next.Get<Surface>("B").Material);
    }

    [Fact]
    public void EqualMeshCalls_ShareOneMesh_AndEachFilterCopiesItOnFirstWrite()
    {
        Content.Write("materials/paint.json", """{ "colour": "#E04040" }""");
        var scene = Content.Load(TwoBoxes);
        var a = scene.Get<MeshSlot>("A");
        var b = scene.Get<MeshSlot>("B");
        Assert.Same(a.Asset, b.Asset);
        var shared = a.Asset!;
        // Asking for Instance gives A a mesh of its own with another id, while B still refers to
        // the shared one.
        Assert.NotEqual(shared.InstanceId, a.Instance!.InstanceId);
        Assert.Same(shared, b.Asset);
    }

    [Fact]
    public void GeneratedMeshes_AreKeptAcrossLoadsOfOneSource_SoARetryDoesNotRemakeThem()
    {
        Content.Write("materials/paint.json", """{ "colour": "#E04040" }""");
        var runtime = Content.NewRuntime();
        var first = Content.Load(TwoBoxes, runtime).Get<MeshSlot>("A").Asset;

        var again = Content.Load(TwoBoxes, runtime).Get<MeshSlot>("A").Asset;
        // No runtime is passed, so this load has its own source and must make its own mesh.
        var otherSource = Content.Load(TwoBoxes).Get<MeshSlot>("A").Asset;
        // Only the depth changes, from 3 to 4, and that is enough to make it a different call. The
        // bounds confirm the new size was used.
        var otherCall = Content.Load(TwoBoxes.Replace("[1, 2, 3]", "[1, 2, 4]", StringComparison.Ordinal), runtime)
            .Get<MeshSlot>("A").Asset;

        Assert.Same(first, again);
        Assert.NotSame(first, otherSource);
        Assert.NotSame(first, otherCall);
        Assert.Equal(4f, otherCall!.Bounds.Size.Z, 5);
    }
}
