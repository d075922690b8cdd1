using System.Numerics;

namespace ChainDerby.Desktop.Rendering;

/// <summary>A flat unit disc facing up (counter-clockwise seen from above) for the soft shadows under things.</summary>
internal static class ShadowDisc
{
    private const int Segments = 28;

    public static GpuMesh Create()
    {
        var positions = new Vector3[Segments + 1];
        var normals = new Vector3[Segments + 1];
        var indices = new int[Segments * 3];
        Array.Fill(normals, Vector3.UnitY);
        for (int i = 0; i < Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
            positions[i + 1] = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            // centre, next, this: cross(b - a, c - a) points up.
            indices[i * 3] = 0;
            indices[i * 3 + 1] = (i + 1) % Segments + 1;
            indices[i * 3 + 2] = i + 1;
        }
        return new GpuMesh(positions, normals, indices);
    }
}
