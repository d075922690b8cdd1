using System.Numerics;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Engine.Meshes;

/// <summary>A smooth UV sphere centred on the origin (balls and ball gifts); segments around, half as many rings.</summary>
internal static class SphereMesh
{
    [MeshGenerator("sphere")]
    public static Mesh Generate(MeshParameters p)
    {
        float radius = p.Float("diameter", 1f, 0.01f, 1000f) * 0.5f;
        int segments = p.Int("segments", 24, 6, 256);

        var builder = new MeshBuilder();
        builder.AddLathe(0, segments, MeshShapes.Arc(Vector2.Zero, radius, -90f, 90f, segments / 2));
        return builder.Build("sphere");
    }
}
