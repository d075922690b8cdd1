using System.Numerics;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Engine.Meshes;

/// <summary>A box centred on the origin, flat-shaded (four vertices a face), wound outward.</summary>
public static class BoxMesh
{
    public static Mesh Create(Vector3 size)
    {
        var h = size * 0.5f;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        void Face(Vector3 normal, Vector3 u, Vector3 v)
        {
            // Corners go counter-clockwise seen from outside: cross(u, v) = normal.
            int start = vertices.Count;
            var centre = normal * h;
            var du = u * h;
            var dv = v * h;
            vertices.Add(centre - du - dv);
            vertices.Add(centre + du - dv);
            vertices.Add(centre + du + dv);
            vertices.Add(centre - du + dv);
            for (int i = 0; i < 4; i++)
            {
                normals.Add(normal);
            }
            uv.AddRange([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
            triangles.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        var mesh = new Mesh("box") { Vertices = [.. vertices], Normals = [.. normals], Uv = [.. uv] };
        mesh.SetTriangles([.. triangles]);
        mesh.RecalculateBounds();
        return mesh;
    }
}
