using System.Numerics;
using ChainDerby.Engine.Maths;

namespace ChainDerby.Engine.Rendering;

/// <summary>
/// New vertex positions for a mesh with the normals, tangents and box made from them over the
/// mesh's triangles. Begun on the main thread (<see cref="Mesh.BeginShape"/>), computed on any
/// thread, installed in one write (<see cref="Mesh.SetShape"/>): a dent's write-back costs the
/// main thread only the swap.
/// </summary>
public sealed class MeshShape
{
    private Vector3[] _normals = [];
    private Vector4[] _tangents = [];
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
    internal Vector4[] Tangents => _tangents;
    internal Bounds Bounds { get; private set; }

    public bool IsComputed => _computed;

    /// <summary>Makes the normals, tangents and box; the same arithmetic as the mesh's own Compute calls.</summary>
    public void Compute()
    {
        _normals = NormalsOf(Vertices, Triangles);
        _tangents = TangentsOf(Vertices, _normals, Uv, Triangles);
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

    /// <summary>Tangents from the uv layout (x along u), w = handedness; any perpendicular where there is no uv.</summary>
    internal static Vector4[] TangentsOf(Vector3[] v, Vector3[] normals, Vector2[] uvs, int[] t)
    {
        var tangents = new Vector4[v.Length];
        var uv = uvs.Length == v.Length ? uvs : null;
        var tan = new Vector3[v.Length];
        if (uv is not null)
        {
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                int a = t[i], b = t[i + 1], c = t[i + 2];
                Vector3 e1 = v[b] - v[a], e2 = v[c] - v[a];
                Vector2 d1 = uv[b] - uv[a], d2 = uv[c] - uv[a];
                float det = d1.X * d2.Y - d2.X * d1.Y;
                if (MathF.Abs(det) < 1e-12f)
                {
                    continue;
                }
                var dir = (e1 * d2.Y - e2 * d1.Y) / det;
                tan[a] += dir;
                tan[b] += dir;
                tan[c] += dir;
            }
        }
        for (int i = 0; i < v.Length; i++)
        {
            var n = i < normals.Length ? normals[i] : Vector3.UnitY;
            var tangent = tan[i] - n * Vector3.Dot(n, tan[i]);
            if (tangent.LengthSquared() < 1e-12f)
            {
                tangent = Vector3.Cross(n, MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
            }
            tangent = Vectors.Normalized(tangent);
            tangents[i] = new Vector4(tangent, 1f);
        }
        return tangents;
    }
}
