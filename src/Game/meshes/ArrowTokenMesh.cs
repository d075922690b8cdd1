using System.Numerics;
using ChainDerby.Engine.Meshes;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Game.meshes;

/// <summary>
/// A chunky round arrow, a cone head on a shaft, centred on the origin and pointing up or down
/// along y. Being round it reads the same from every side the chase camera may see it from.
/// </summary>
public static class ArrowTokenMesh
{
    [MeshGenerator("arrowToken")]
    public static Mesh Generate(MeshParameters p)
    {
        string direction = p.Choice("direction", "up", "up", "down");
        float height = p.Float("height", 2f, 0.1f, 100f);
        float width = p.Float("width", 1.6f, 0.05f, 100f);
        int segments = p.Int("segments", 16, 3, 256);

        float half = height * 0.5f;
        float head = width * 0.5f, shaft = width * 0.27f;
        float neck = half - height * 0.5f, rim = neck + height * 0.06f;
        var builder = new MeshBuilder();
        builder.AddLathe(0, segments,
            [new(0f, -half), new(shaft, -half)],
            [new(shaft, -half), new(shaft, neck)],
            [new(shaft, neck), new(head, neck)],
            [new(head, neck), new(head, rim)],
            [new(head, rim), new(0f, half)]);
        if (direction == "down")
        {
            builder.Transform(0, Matrix4x4.CreateRotationZ(MathF.PI));
        }
        return builder.Build(direction == "up" ? "arrowUp" : "arrowDown");
    }
}
