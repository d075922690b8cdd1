using System.Numerics;
using ChainDerby.Engine.Meshes;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Game.meshes;

/// <summary>
/// A wheel hub about x, centred on the axle: a chamfered disc a little wider than the tyre so that
/// it shows on both sides when placed inside one.
/// </summary>
public static class WheelHubMesh
{
    [MeshGenerator("wheelHub")]
    public static Mesh Generate(MeshParameters p)
    {
        float radius = p.Float("diameter", 0.8f, 0.05f, 20f) * 0.5f;
        float halfWidth = p.Float("width", 0.86f, 0.02f, 20f) * 0.5f;
        int segments = p.Int("segments", 16, 6, 256);
        float chamfer = MathF.Min(radius, halfWidth) * 0.25f;

        var builder = new MeshBuilder();
        builder.AddLathe(0, segments,
            [new(0f, -halfWidth), new(radius - chamfer, -halfWidth)],
            [new(radius - chamfer, -halfWidth), new(radius, -halfWidth + chamfer)],
            [new(radius, -halfWidth + chamfer), new(radius, halfWidth - chamfer)],
            [new(radius, halfWidth - chamfer), new(radius - chamfer, halfWidth)],
            [new(radius - chamfer, halfWidth), new(0f, halfWidth)]);
        builder.Transform(0, MeshShapes.YToX);
        return builder.Build("wheelHub");
    }
}
