using System.Numerics;
using ChainDerby.Desktop.Rendering;

namespace ChainDerby.RenderProbe;

/// <summary>The probe's geometry: closed bodies of a given triangle count (half face away, as on a car) and a floor.</summary>
internal static class ProbeMeshes
{
    /// <summary>A unit sphere of about the given number of triangles, wound counter-clockwise seen from outside.</summary>
    public static GpuMesh Sphere(int triangles)
    {
        int rings = Math.Max(2, (int)MathF.Sqrt(triangles / 4f));
        int segments = Math.Max(3, triangles / (2 * rings));
        var positions = new List<Vector3>();
        for (int r = 0; r <= rings; r++)
        {
            float polar = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float around = 2f * MathF.PI * s / segments;
                positions.Add(new Vector3(MathF.Sin(polar) * MathF.Cos(around), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(around)));
            }
        }
        var indices = new List<int>();
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, b = a + segments + 1;
                indices.AddRange([a, a + 1, b, a + 1, b + 1, b]);
            }
        }
        var points = positions.ToArray();
        return new GpuMesh(points, points, indices.ToArray());
    }

    /// <summary>A unit square at y = 0 facing up.</summary>
    public static GpuMesh Floor()
    {
        Vector3[] points = [new(-0.5f, 0f, -0.5f), new(0.5f, 0f, -0.5f), new(0.5f, 0f, 0.5f), new(-0.5f, 0f, 0.5f)];
        Vector3[] up = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        return new GpuMesh(points, up, [0, 2, 1, 0, 3, 2]);
    }
}
