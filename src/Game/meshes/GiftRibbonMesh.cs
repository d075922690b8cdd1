using System.Numerics;
using ChainDerby.Engine.Meshes;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Game.meshes;

/// <summary>
/// The ribbon that dresses a ball gift: two bands crossing over a ball of the given diameter and a
/// bow of two loops on top, so that a gift never reads as a car's ball. Centred on the ball's centre.
/// </summary>
public static class GiftRibbonMesh
{
    [MeshGenerator("giftRibbon")]
    public static Mesh Generate(MeshParameters p)
    {
        float radius = p.Float("diameter", 1f, 0.05f, 100f) * 0.5f;
        float halfWidth = p.Float("width", 0.18f, 0.01f, 50f) * 0.5f;
        float thickness = p.Float("thickness", 0.04f, 0.005f, 10f);
        int segments = p.Int("segments", 32, 8, 256);

        var builder = new MeshBuilder();
        // Sunk a little into the ball so that no gap shows where the band meets it.
        float inner = radius * 0.98f;
        AddBand(builder, inner, radius + thickness, halfWidth, segments, MeshShapes.YToX);
        AddBand(builder, inner, radius + thickness, halfWidth, segments, Matrix4x4.CreateRotationX(MathF.PI / 2f));
        float loop = radius * 0.3f;
        for (int side = -1; side <= 1; side += 2)
        {
            var ear = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateRotationZ(side * -0.6f)
                * Matrix4x4.CreateTranslation(side * loop * 0.8f, radius + thickness + loop * 0.75f, 0f);
            AddBand(builder, loop * 0.7f, loop, halfWidth * 0.8f, segments / 2, ear);
        }
        return builder.Build("giftRibbon");
    }

    /// <summary>A closed band about y (inner and outer radius, half its width along y), then placed.</summary>
    private static void AddBand(MeshBuilder builder, float inner, float outer, float halfWidth, int segments, Matrix4x4 placement)
    {
        int first = builder.VertexCount;
        builder.AddLathe(0, segments,
            [new(inner, -halfWidth), new(outer, -halfWidth)],
            [new(outer, -halfWidth), new(outer, halfWidth)],
            [new(outer, halfWidth), new(inner, halfWidth)],
            [new(inner, halfWidth), new(inner, -halfWidth)]);
        builder.Transform(first, placement);
    }
}
