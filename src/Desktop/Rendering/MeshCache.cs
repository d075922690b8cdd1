using System.Numerics;
using EngineMesh = ChainDerby.Engine.Rendering.Mesh;

namespace ChainDerby.Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes, one per mesh instance (shared meshes upload once), one GPU mesh
/// per sub-mesh. A mesh whose version moved is refreshed before it is drawn: positions and
/// normals only when its triangles are the same arrays, a rebuild otherwise. Meshes not drawn
/// for a while are freed.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private const long EvictAfterFrames = 600;

    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private long _lastEviction;

    /// <summary>Full uploads and in-place refreshes so far, for tests and the frame report.</summary>
    public int Uploads { get; private set; }
    public int Refreshes { get; private set; }

    public int Count => _entries.Count;

    /// <summary>The GPU sub-meshes of a mesh, up to date with its current version.</summary>
    public GpuMesh[] Get(EngineMesh mesh, long frame)
    {
        if (_entries.TryGetValue(mesh, out var entry))
        {
            entry.LastUsed = frame;
            if (entry.Version != mesh.Version)
            {
                if (entry.Triangles.Equals(mesh.IndexData) && entry.VertexCount == mesh.VertexCount)
                {
                    var (positions, normals) = GeometryMemory(mesh);
                    foreach (var sub in entry.Sections)
                    {
                        sub.Update(positions.Span, normals.Span);
                    }
                    entry.Version = mesh.Version;
                    Refreshes++;
                }
                else
                {
                    entry.Dispose();
                    _entries[mesh] = entry = Upload(mesh, frame);
                }
            }
            return entry.Sections;
        }
        entry = Upload(mesh, frame);
        _entries[mesh] = entry;
        return entry.Sections;
    }

    /// <summary>Frees meshes that have not been drawn for a while (dropped scenes, wrecked cars).</summary>
    public void EvictUnused(long frame)
    {
        if (frame - _lastEviction < EvictAfterFrames)
        {
            return;
        }
        _lastEviction = frame;
        // Removing while enumerating is allowed for a dictionary.
        foreach (var (mesh, entry) in _entries)
        {
            if (frame - entry.LastUsed > EvictAfterFrames)
            {
                entry.Dispose();
                _entries.Remove(mesh);
            }
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            entry.Dispose();
        }
        _entries.Clear();
    }

    /// <summary>Positions and normals to upload; a mesh without normals gets computed ones.</summary>
    internal static (ReadOnlyMemory<Vector3> Positions, ReadOnlyMemory<Vector3> Normals) GeometryMemory(EngineMesh mesh)
    {
        if (mesh.NormalData.Length == mesh.VertexCount)
        {
            return (mesh.VertexData, mesh.NormalData);
        }
        var withNormals = mesh.Clone();
        withNormals.ComputeNormals();
        return (withNormals.VertexData, withNormals.NormalData);
    }

    private Entry Upload(EngineMesh mesh, long frame)
    {
        var (positions, normals) = GeometryMemory(mesh);
        var triangles = mesh.IndexData.Span;
        var subs = new GpuMesh[mesh.SectionCount];
        for (int i = 0; i < subs.Length; i++)
        {
            var d = mesh.Section(i);
            subs[i] = new GpuMesh(positions.Span, normals.Span, triangles.Slice(d.IndexStart, d.IndexCount));
        }
        Uploads++;
        return new Entry(subs, mesh.Version, mesh.IndexData, mesh.VertexCount) { LastUsed = frame };
    }

    private sealed class Entry(GpuMesh[] sections, int version, ReadOnlyMemory<int> triangles, int vertexCount) : IDisposable
    {
        public GpuMesh[] Sections { get; } = sections;
        public int Version { get; set; } = version;
        public ReadOnlyMemory<int> Triangles { get; } = triangles;
        public int VertexCount { get; } = vertexCount;
        public long LastUsed { get; set; }

        public void Dispose()
        {
            foreach (var sub in Sections)
            {
                sub.Dispose();
            }
        }
    }
}
