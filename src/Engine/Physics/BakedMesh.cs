using System.Numerics;
using System.Runtime.InteropServices;
using ChainDerby.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace ChainDerby.Engine.Physics;

/// <summary>
/// Collision data made from one version of a mesh: a sampled convex hull, or triangles at unit
/// scale. Immutable once made, so a worker can make it and the main thread use it.
/// </summary>
internal sealed class BakedMesh
{
    /// <summary>Detail of the hull sampling: a few hundred points at most.</summary>
    private const int HullDetail = 3;

    private readonly ReadOnlyMemory<Vector3> _vertices;
    private readonly ReadOnlyMemory<int> _indices;
    private readonly TriangleMesh? _unitTriangles;

    private BakedMesh(int meshVersion, ReadOnlyMemory<Vector3> vertices, ReadOnlyMemory<int> indices, PointCloudShape? hull, TriangleMesh? triangles)
    {
        MeshVersion = meshVersion;
        _vertices = vertices;
        _indices = indices;
        Hull = hull;
        _unitTriangles = triangles;
    }

    public int MeshVersion { get; }

    /// <summary>The hull every convex collider of this mesh clones; null for an empty mesh.</summary>
    public PointCloudShape? Hull { get; }

    /// <summary>Reads the mesh's installed arrays only; safe on any thread.</summary>
    public static BakedMesh Build(Mesh mesh, bool convex)
    {
        int version = mesh.Version;
        var vertices = mesh.VertexData;
        var indices = mesh.IndexData;
        if (convex)
        {
            return new BakedMesh(version, vertices, indices, MakeHull(mesh.Name, vertices.Span), null);
        }
        return new BakedMesh(version, vertices, indices, null, MakeTriangles(vertices.Span, indices.Span, Vector3.One));
    }

    /// <summary>The triangles at a world scale (unit scale is shared; others are made here).</summary>
    public TriangleMesh? TrianglesAt(Vector3 scale) =>
        scale == Vector3.One ? _unitTriangles : MakeTriangles(_vertices.Span, _indices.Span, scale);

    private static PointCloudShape? MakeHull(string name, ReadOnlySpan<Vector3> vertices)
    {
        if (vertices.IsEmpty)
        {
            return null;
        }
        try
        {
            var sampled = ShapeHelper.SampleHull(MemoryMarshal.Cast<Vector3, JVector>(vertices), HullDetail);
            return new PointCloudShape(CollectionsMarshal.AsSpan(sampled));
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            throw new InvalidOperationException($"Mesh '{name}' cannot make a convex collider: {e.Message}", e);
        }
    }

    private static TriangleMesh? MakeTriangles(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices, Vector3 scale)
    {
        if (indices.Length < 3 || Collider.MaxAbs(scale) < Collider.MinScale)
        {
            return null;
        }
        var scaled = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            scaled[i] = (vertices[i] * scale).ToJitter();
        }
        var mesh = new TriangleMesh(scaled, indices, ignoreDegenerated: true);
        return mesh.Indices.Length == 0 ? null : mesh;
    }
}
