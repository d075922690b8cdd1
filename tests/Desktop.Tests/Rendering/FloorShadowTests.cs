/*
 * Checks which objects get a floor shadow in the draw list, where it lies and how large it is.
 * Each test object is a box with a mesh and a surface, and SceneWalker collects the shadows while
 * it walks the scene. The size is the object's wider horizontal side at world scale times
 * FloorShadow.Size.
 */
using System.Numerics;
using ChainDerby.Desktop.Rendering;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Meshes;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Desktop.Tests.Rendering;

public sealed class FloorShadowTests
{
    private readonly Scene _scene = new Runtime().Scene;

    [Fact]
    public void Shadow_SitsUnderTheDrawnMesh_SizedByItsFootprintAtWorldScale()
    {
        // The height of 2 plays no part. The wider side is 3, doubled by the scale to 6, and the
        // Size left unset counts as 0.55, which gives 3.3.
        var ball = Shown("Ball", new Vector3(2f, 6f, -3f), new Vector3(1f, 2f, 3f), scale: 2f);
        ball.Add<FloorShadow>();
        var wide = Shown("Wide", new Vector3(20f, 0f, 0f), new Vector3(4f, 1f, 2f), scale: 1f);
        wide.Add<FloorShadow>().Size = 1f;
        Shown("Unshaded", new Vector3(40f, 0f, 0f), Vector3.One, scale: 1f);
        var hidden = Shown("Hidden", new Vector3(60f, 0f, 0f), Vector3.One, scale: 1f);
        hidden.Add<FloorShadow>();
        // The shadow component stays on, but with its surface disabled the mesh is not drawn, so
        // no shadow may be left on the floor.
        hidden.Get<Surface>()!.Enabled = false;

        var shadows = Walk().Shadows;

        // The footprint is the wider of x and z: 3 × 2 for the ball, 4 for the wide box.
        Assert.Equal([(new Vector3(2f, 6f, -3f), 6f * 0.55f), (new Vector3(20f, 0f, 0f), 4f)], shadows);
    }

    /// <summary>
    /// NaN has its own row because a plain test for less than zero is false for it and would let it
    /// in.
    /// </summary>
    [Theory]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    public void NegativeOrNonNumberSize_IsRefused(float size) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new FloorShadow().Size = size);

    /// <summary>
    /// The mesh has the given size and the transform the scale, so a test can tell the two apart in
    /// the result.
    /// </summary>
    private SceneObject Shown(string name, Vector3 position, Vector3 size, float scale)
    {
        var obj = _scene.CreateObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = new Vector3(scale);
        obj.Add<MeshSlot>().Asset = BoxMesh.Create(size);
        obj.Add<Surface>().Materials = [new Material()];
        return obj;
    }

    private DrawList Walk()
    {
        var list = new DrawList();
        new SceneWalker(new EnginePoses()).Walk(_scene, new StaticBatch(), collectStill: false, list);
        return list;
    }
}
