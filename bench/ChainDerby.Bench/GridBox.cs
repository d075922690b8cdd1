using System.Numerics;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Bench;

/// <summary>A closed box whose faces are grids of cells, for bodies of a chosen vertex count.</summary>
internal static class GridBox
{
    /// <summary>About the given number of vertices: six faces of (cells + 1)² each.</summary>
    public static Mesh Create(Vector3 size, int vertices)
    {
        int cells = Math.Max(1, (int)MathF.Round(MathF.Sqrt(vertices / 6f)) - 1);
        var h = size * 0.5f;
        var positions = new List<Vector3>();
        var triangles = new List<int>();
        void Face(Vector3 normal, Vector3 u, Vector3 v)
        {
            // cross(u, v) = normal: counter-clockwise seen from outside.
            int start = positions.Count;
            for (int j = 0; j <= cells; j++)
            {
                for (int i = 0; i <= cells; i++)
                {
                    float a = 2f * i / cells - 1f, b = 2f * j / cells - 1f;
                    positions.Add((normal + u * a + v * b) * h);
                }
            }
            for (int j = 0; j < cells; j++)
            {
                for (int i = 0; i < cells; i++)
                {
                    int c = start + j * (cells + 1) + i;
                    triangles.AddRange([c, c + 1, c + cells + 2, c, c + cells + 2, c + cells + 1]);
                }
            }
        }
        Vector3[] axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (int a = 0; a < 3; a++)
        {
            Vector3 u = axes[(a + 1) % 3], v = axes[(a + 2) % 3];
            Face(axes[a], u, v);
            Face(-axes[a], v, u);
        }
        var mesh = new Mesh("grid box") { Vertices = [.. positions] };
        mesh.SetIndices([.. triangles]);
        mesh.ComputeNormals();
        mesh.ComputeBounds();
        return mesh;
    }
}
