/*
 * Builds small meshes with known vertex positions and indexes for the deform tests; Sphere and
 * Points list vertices and triangles, and Build turns them into a finished Mesh.
 */
using System.Numerics;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Game.Tests.deform;

internal static class TestMeshes
{
    /// <summary>A closed sphere with one vertex per position: 31 rings of 64 plus the poles (1,986 vertices).</summary>
    public static Mesh Sphere(float radius = 0.5f, int rings = 32, int segments = 64)
    {
        // The north pole must stay at index 0, because tests read it there.
        var vertices = new List<Vector3> { new(0, radius, 0) };
        for (int r = 1; r < rings; r++)
        {
            float polar = MathF.PI * r / rings;
            for (int s = 0; s < segments; s++)
            {
                float azimuth = 2f * MathF.PI * s / segments;
                vertices.Add(radius * new Vector3(MathF.Sin(polar) * MathF.Sin(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(azimuth)));
            }
        }
        int south = vertices.Count;
        vertices.Add(new Vector3(0, -radius, 0));

        // Index of a ring vertex, counted after the pole. The remainder closes the ring: with 64
        // segments, Ring(1, 64) is 1 again, and Ring(2, 0) is 65.
        int Ring(int r, int s) => 1 + (r - 1) * segments + (s % segments);
        var triangles = new List<int>();
        for (int s = 0; s < segments; s++)
        {
            // Triangles wind counter-clockwise seen from outside, here and below, so the computed
            // normals agree on one side.
            triangles.AddRange([0, Ring(1, s), Ring(1, s + 1)]);
            for (int r = 1; r < rings - 1; r++)
            {
                triangles.AddRange([Ring(r, s), Ring(r + 1, s), Ring(r + 1, s + 1)]);
                triangles.AddRange([Ring(r, s), Ring(r + 1, s + 1), Ring(r, s + 1)]);
            }
            triangles.AddRange([Ring(rings - 1, s), south, Ring(rings - 1, s + 1)]);
        }
        return Build("sphere", vertices, triangles);
    }

    /// <summary>Vertices at the given points, joined by triangles to one far point (the last vertex).</summary>
    public static Mesh Points(params Vector3[] points)
    {
        var vertices = new List<Vector3>(points) { new(0, 0, 5) };
        var triangles = new List<int>();
        // A single point gets no triangle; points.Length is the index of the far vertex.
        for (int i = 0; i + 1 < points.Length; i++)
        {
            triangles.AddRange([i, i + 1, points.Length]);
        }
        return Build("points", vertices, triangles);
    }

    private static Mesh Build(string name, List<Vector3> vertices, List<int> triangles)
    {
        // Vertices and indices go in first, since normals are computed from both.
        var mesh = new Mesh(name) { Vertices = [.. vertices] };
        mesh.SetIndices([.. triangles]);
        mesh.ComputeNormals();
        mesh.ComputeBounds();
        return mesh;
    }
}
