using System.Numerics;
using System.Runtime.InteropServices;
using ChainDerby.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace ChainDerby.Engine.Physics;

/// <summary>
/// Collision data made from one version of a mesh: a sampled convex hull, or triangles at unit
/// scale. Immutable once made, so a worker can make it and the main thread use it. The hull's
/// shape is made on first use, on the main thread: a physics shape draws its id from a counter
/// every thread shares, so one made on a worker would make the ids of the main thread's shapes
/// depend on the worker's timing.
/// </summary>
public sealed class BakedMesh
{
    /// <summary>Detail of the hull sampling: a few hundred points at most.</summary>
    private const int HullDetail = 3;

    private readonly ReadOnlyMemory<Vector3> _vertices;
    private readonly ReadOnlyMemory<int> _indices;
    private readonly TriangleMesh? _unitTriangles;
    private readonly VertexSupportMap? _hullPoints;
    private PointCloudShape? _hull;

    private BakedMesh(Mesh mesh, int version, bool convex, ReadOnlyMemory<Vector3> vertices, ReadOnlyMemory<int> indices, VertexSupportMap? hullPoints, TriangleMesh? triangles)
    {
        Mesh = mesh;
        MeshVersion = version;
        Convex = convex;
        _vertices = vertices;
        _indices = indices;
        _hullPoints = hullPoints;
        _unitTriangles = triangles;
    }

    internal Mesh Mesh { get; }

    internal int MeshVersion { get; }

    internal bool Convex { get; }

    /// <summary>The hull every convex collider of this mesh clones; null for an empty mesh. Main thread only.</summary>
    internal PointCloudShape? Hull => _hull ??= MakeHull();

    /// <summary>
    /// The collision data of a mesh as it is now (convex: a sampled hull), for the physics world
    /// to keep; reads the mesh's installed arrays only, so it is safe on a worker thread.
    /// </summary>
    public static BakedMesh Of(Mesh mesh, bool convex)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        // The version first: a shape installed meanwhile must not lend its newer number to older positions.
        int version = mesh.Version;
        var vertices = mesh.VertexData;
        var indices = mesh.IndexData;
        if (convex)
        {
            return new BakedMesh(mesh, version, convex, vertices, indices, SampleHull(mesh.Name, vertices.Span), null);
        }
        return new BakedMesh(mesh, version, convex, vertices, indices, null, MakeTriangles(vertices.Span, indices.Span, Vector3.One));
    }

    /// <summary>The triangles at a world scale (unit scale is shared; others are made here).</summary>
    public TriangleMesh? TrianglesAt(Vector3 scale) =>
        scale == Vector3.One ? _unitTriangles : MakeTriangles(_vertices.Span, _indices.Span, scale);

    /// <summary>The hull's points, checked here (on the worker) to hold a volume, so that making its shape later cannot fail.</summary>
    private static VertexSupportMap? SampleHull(string name, ReadOnlySpan<Vector3> vertices)
    {
        if (vertices.IsEmpty)
        {
            return null;
        }
        try
        {
            var sampled = ShapeHelper.SampleHull(MemoryMarshal.Cast<Vector3, JVector>(vertices), HullDetail);
            var points = new VertexSupportMap(CollectionsMarshal.AsSpan(sampled));
            ShapeHelper.CalculateMassInertia(points, out _, out _, out float volume);
            return float.IsFinite(volume) && volume > 1e-12f
                ? points
                : throw new InvalidOperationException("its points hold no volume.");
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            throw new InvalidOperationException($"Mesh '{name}' cannot make a convex collider: {e.Message}", e);
        }
    }

    private PointCloudShape? MakeHull() => _hullPoints is { } points ? new PointCloudShape(points) : null;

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
