/*
 * Revolves a half profile about y, from the axis out along one sidewall, over the tread and back
 * to the axis, then turns the finished mesh so that the axle lies along x.
 */
using System.Numerics;
using ChainDerby.Engine.Meshes;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Game.meshes;

/// <summary>A tyre rolling about x, centred on its axle, with rounded shoulders between tread and sidewalls.</summary>
public static class TyreMesh
{
    [MeshGenerator("tyre")]
    public static Mesh Generate(MeshParameters p)
    {
        float radius = p.Float("diameter", 1.4f, 0.1f, 20f) * 0.5f;
        float halfWidth = p.Float("width", 0.8f, 0.05f, 20f) * 0.5f;
        int segments = p.Int("segments", 24, 6, 256);
        // Capped at 90% of the smaller of radius and half width, which keeps the two arcs apart
        // and their centres off the axle: a width of 0.2 cuts the default 0.2 to 0.09.
        float shoulder = MathF.Min(p.Float("shoulder", 0.2f, 0.01f, 10f), MathF.Min(radius, halfWidth) * 0.9f);

        var builder = new MeshBuilder();
        var tread = MeshShapes.Arc(new Vector2(radius - shoulder, -halfWidth + shoulder), shoulder, -90f, 0f, 4)
            .Concat(MeshShapes.Arc(new Vector2(radius - shoulder, halfWidth - shoulder), shoulder, 0f, 90f, 4))
            .ToArray();
        builder.AddLathe(0, segments,
            [new(0f, -halfWidth), new(radius - shoulder, -halfWidth)],
            tread,
            [new(radius - shoulder, halfWidth), new(0f, halfWidth)]);
        builder.Transform(0, MeshShapes.YToX);
        return builder.Build("tyre");
    }
}
