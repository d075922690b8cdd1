using System.Numerics;
using ChainDerby.Engine.Maths;

namespace ChainDerby.Engine.Rendering;

/// <summary>
/// New vertex positions for a mesh with the normals and box made from them over the
/// mesh's triangles. Begun on the main thread (<see cref="Mesh.BeginShape"/>), computed on any
/// thread, installed in one write (<see cref="Mesh.SetShape"/>): a dent's write-back costs the
/// main thread only the swap.
/// </summary>
public sealed class MeshShape
{
    private Vector3[] _normals = [];
    private volatile bool _computed;

    internal MeshShape(Vector3[] vertices, int[] triangles, Vector2[] uv)
    {
        Vertices = vertices;
        Triangles = triangles;
        Uv = uv;
    }

    internal Vector3[] Vertices { get; }
    internal int[] Triangles { get; }
    internal Vector2[] Uv { get; }
    internal Vector3[] Normals => _normals;
    internal Bounds Bounds { get; private set; }

    public bool IsComputed => _computed;

    /// <summary>Makes the normals and box; the same arithmetic as the mesh's own Compute calls.</summary>
    public void Compute()
    {
        _normals = NormalsOf(Vertices, Triangles);
        Bounds = Bounds.Of(Vertices);
        _computed = true;
    }

    /// <summary>Area-weighted vertex normals from the triangles (counter-clockwise seen from outside).</summary>
    internal static Vector3[] NormalsOf(Vector3[] v, int[] t)
    {
        var normals = new Vector3[v.Length];
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            var n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            normals[i] = Vectors.Normalized(normals[i]);
        }
        return normals;
    }
}
