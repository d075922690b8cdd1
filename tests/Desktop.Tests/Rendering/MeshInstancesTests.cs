/*
 * Checks how MeshInstances gathers draws so that equal ones can go out together. Add puts a
 * transform into the group with the same mesh and look, or starts a new group at the end, and
 * Clear empties the set for the next frame. A separate check, ScalesEvenly, decides from the world
 * matrix whether a mesh may be drawn this way.
 */
using System.Numerics;
using ChainDerby.Desktop.Rendering;
using ChainDerby.Engine.Maths;

namespace ChainDerby.Desktop.Tests.Rendering;

public sealed class MeshInstancesTests
{
    [Fact]
    public void Draws_AreGroupedByMeshAndLook_InTheOrderFirstSeen_AndAClearedFrameStartsEmpty()
    {
        // Grouping only compares the GPU meshes as keys; none is uploaded here.
        var tyre = (GpuMesh)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(GpuMesh));
        var link = (GpuMesh)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(GpuMesh));
        var black = new MeshLook(new Colour(0.1f, 0.1f, 0.1f), 0f);
        var flashed = new MeshLook(Colour.White, 1f);
        var instances = new MeshInstances();

        // Four draws make three groups: the tyres at x 1 and 3 share one although a link came
        // between them, and the flashed tyre at 4 gets its own because its look differs.
        instances.Add(tyre, black, Matrix4x4.CreateTranslation(1f, 0f, 0f));
        instances.Add(link, black, Matrix4x4.CreateTranslation(2f, 0f, 0f));
        instances.Add(tyre, black, Matrix4x4.CreateTranslation(3f, 0f, 0f));
        instances.Add(tyre, flashed, Matrix4x4.CreateTranslation(4f, 0f, 0f));

        Assert.Equal(3, instances.Groups.Length);
        Assert.Same(tyre, instances.Groups[0].Mesh);
        Assert.Equal([1f, 3f], instances.Groups[0].Transforms.ToArray().Select(m => m.Translation.X));
        Assert.Same(link, instances.Groups[1].Mesh);
        Assert.Equal(flashed, instances.Groups[2].Look);

        instances.Clear();
        Assert.True(instances.Groups.IsEmpty);
        // Twenty draws are far more than any group held before the clear, so this also covers a
        // group that has to grow while keeping its order.
        for (int i = 0; i < 20; i++)
        {
            instances.Add(link, black, Matrix4x4.CreateTranslation(i, 0f, 0f));
        }
        var group = Assert.Single(instances.Groups.ToArray());
        Assert.Equal(20, group.Count);
        Assert.Equal(19f, group.Transforms[19].Translation.X);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, true)]
    [InlineData(5f, 5f, 5f, true)]
    [InlineData(-2f, 2f, 2f, true)] // mirrored, the same size on each axis
    [InlineData(1f, 2f, 1f, false)]
    [InlineData(3f, 3f, 3.2f, false)]
    public void OnlyEvenScales_AreDrawnInstanced(float x, float y, float z, bool even)
    {
        // The scale comes first in the product, so it acts along the mesh's own axes. The turn and
        // the shift after it must not change the answer.
        var world = Matrix4x4.CreateScale(x, y, z) * Matrix4x4.CreateFromYawPitchRoll(0.4f, 0.2f, 0.1f) * Matrix4x4.CreateTranslation(5f, 1f, -3f);

        Assert.Equal(even, MeshInstances.ScalesEvenly(world));
    }
}
