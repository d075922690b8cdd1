using System.Numerics;
using Raylib_cs;

namespace ChainDerby.Desktop.Rendering;

/// <summary>
/// A GPU mesh rewritten every frame: buffers of a fixed capacity, filled from the start, drawn up
/// to the triangles written. It grows (by a new upload) when a frame needs more.
/// </summary>
internal sealed class DynamicMesh : IDisposable
{
    public const int MaxVertices = ushort.MaxValue;

    private Mesh _mesh;
    private int _vertexCapacity;
    private int _indexCapacity;
    private int _triangles;

    public void Write(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<ushort> indices)
    {
        if (positions.Length > _vertexCapacity || indices.Length > _indexCapacity)
        {
            Dispose();
            _vertexCapacity = Math.Min(MaxVertices, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(positions.Length, 256)));
            _indexCapacity = 3 * (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(indices.Length / 3, 256));
            _mesh = new Mesh(_vertexCapacity, _indexCapacity / 3);
            _mesh.AllocVertices();
            _mesh.AllocNormals();
            _mesh.AllocIndices();
            Raylib.UploadMesh(ref _mesh, true);
        }
        Raylib.UpdateMeshBuffer(_mesh, 0, positions, 0);
        Raylib.UpdateMeshBuffer(_mesh, 2, normals, 0);
        Raylib.UpdateMeshBuffer(_mesh, 6, indices, 0);
        _triangles = indices.Length / 3;
    }

    /// <summary>Triangles written by the last <see cref="Write"/>.</summary>
    public int TriangleCount => _triangles;

    public void Draw(Material material)
    {
        if (_triangles == 0)
        {
            return;
        }
        // Only the triangles written this frame: the rest of the buffers is stale.
        var used = _mesh;
        used.TriangleCount = _triangles;
        Raylib.DrawMesh(used, material, Matrix4x4.Identity);
    }

    public void Dispose()
    {
        if (_vertexCapacity > 0)
        {
            Raylib.UnloadMesh(_mesh);
            _vertexCapacity = 0;
            _indexCapacity = 0;
            _triangles = 0;
        }
    }
}
