using System.Numerics;
using EngineMesh = ChainDerby.Engine.Rendering.Mesh;

namespace ChainDerby.Desktop.Rendering;

/// <summary>How finely a mesh is drawn, from its size on screen.</summary>
internal enum MeshDetail
{
    /// <summary>A few pixels across: the coarsest level.</summary>
    Far,

    /// <summary>Small on screen: about half the triangles or fewer.</summary>
    Coarse,

    Full,

    /// <summary>Large on screen: a ball split finer (<see cref="FinerSphere"/>); other meshes as they are.</summary>
    Fine,
}

/// <summary>
/// GPU copies of engine meshes, one per mesh instance (shared meshes upload once), one GPU mesh
/// per sub-mesh. A mesh whose version moved is refreshed before it is drawn: positions and
/// normals only when its triangles are the same, a rebuild otherwise. Meshes not drawn
/// for a while are freed. A sub-mesh of many triangles also gets coarse and far levels over the
/// same vertices, refreshed with it, for when it is drawn small; a ball gets a finer level.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private const long EvictAfterFrames = 600;

    /// <summary>Fewer triangles than this are not worth a coarse level.</summary>
    private const int CoarseFromTriangles = 300;

    /// <summary>Fewer triangles than this are not worth a far level (a chain link of 100 would lose its ring).</summary>
    private const int FarFromTriangles = 150;

    /// <summary>The coarse level keeps at most this share of the triangles, with the finest grid that gets there.</summary>
    private const float CoarseMaxShare = 0.5f;

    /// <summary>The far level keeps at most this share; it merges vertices across hard edges too (a few pixels show no edge).</summary>
    private const float FarMaxShare = 0.2f;

    /// <summary>Grid cells tried for the coarse levels, finest first, as shares of the sub-mesh's largest extent.</summary>
    private static readonly float[] CoarseCellShares = [1f / 32f, 1f / 24f, 1f / 16f, 1f / 12f, 1f / 8f, 1f / 6f, 1f / 4f, 1f / 3f, 1f / 2f];

    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Coarse lists by the triangles they are made from (copies of one mesh share their triangle
    /// arrays), made on a worker from a copy of the geometry so that no frame waits for them.
    /// </summary>
    private readonly Dictionary<(ReadOnlyMemory<int> Section, float MaxShare), Task<int[]?>> _coarseLists = [];
    private long _lastEviction;

    /// <summary>Full uploads and in-place refreshes so far, for tests and the frame report.</summary>
    public int Uploads { get; private set; }
    public int Refreshes { get; private set; }

    public int Count => _entries.Count;

    /// <summary>The GPU sub-meshes of a mesh, up to date with its current version, at a level of detail: each falls back to the nearest finer level it has.</summary>
    public GpuMesh[] Get(EngineMesh mesh, long frame, MeshDetail detail)
    {
        var entry = Current(mesh, frame);
        if (detail < MeshDetail.Full)
        {
            entry.TakeReadyCoarse(mesh);
        }
        return detail switch
        {
            MeshDetail.Far => entry.Far,
            MeshDetail.Coarse => entry.Small,
            MeshDetail.Fine => entry.Fine,
            _ => entry.Sections,
        };
    }

    private Entry Current(EngineMesh mesh, long frame)
    {
        if (_entries.TryGetValue(mesh, out var entry))
        {
            entry.LastUsed = frame;
            if (entry.Version != mesh.Version)
            {
                if (entry.HasTrianglesOf(mesh))
                {
                    // Equal triangles in new arrays (a re-bake) keep the uploads, coarse levels too.
                    entry.Triangles = mesh.IndexData;
                    var (positions, normals) = GeometryMemory(mesh);
                    foreach (var sub in entry.Sections)
                    {
                        sub.Update(positions.Span, normals.Span);
                    }
                    foreach (var sub in entry.Coarse)
                    {
                        sub.Update(positions.Span, normals.Span);
                    }
                    entry.SplitFiner(mesh, positions.Span, normals.Span);
                    entry.Version = mesh.Version;
                    Refreshes++;
                }
                else
                {
                    entry.Dispose();
                    _entries[mesh] = entry = Upload(mesh, frame);
                }
            }
            return entry;
        }
        entry = Upload(mesh, frame);
        _entries[mesh] = entry;
        return entry;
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
                // The lists would keep dropped meshes' triangles alive; the next uploads make them again.
                _coarseLists.Clear();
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
        _coarseLists.Clear();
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
        var pending = new List<(int Section, MeshDetail Level, Task<int[]?> List)>();
        // A ball's outline shows its facets at any size: it has no far level.
        bool round = FinerSphere.IsSphere(positions.Span, normals.Span, mesh.Bounds.Centre);
        for (int i = 0; i < subs.Length; i++)
        {
            var d = mesh.Section(i);
            subs[i] = new GpuMesh(positions.Span, normals.Span, triangles.Slice(d.IndexStart, d.IndexCount));
            var section = mesh.IndexData.Slice(d.IndexStart, d.IndexCount);
            if (d.IndexCount / 3 >= CoarseFromTriangles)
            {
                pending.Add((i, MeshDetail.Coarse, CoarseListOf(section, positions, normals, CoarseMaxShare)));
            }
            if (d.IndexCount / 3 >= FarFromTriangles && !round)
            {
                pending.Add((i, MeshDetail.Far, CoarseListOf(section, positions, normals, FarMaxShare)));
            }
        }
        Uploads++;
        var entry = new Entry(subs, pending, mesh.Version, mesh.IndexData, mesh.VertexCount) { LastUsed = frame };
        entry.SplitFiner(mesh, positions.Span, normals.Span);
        return entry;
    }

    private Task<int[]?> CoarseListOf(ReadOnlyMemory<int> section, ReadOnlyMemory<Vector3> positions, ReadOnlyMemory<Vector3> normals, float maxShare)
    {
        if (!_coarseLists.TryGetValue((section, maxShare), out var list))
        {
            // Without normals every vertex of a cell is one, whichever way it faces.
            var (p, n, t) = (positions.ToArray(), maxShare < CoarseMaxShare ? [] : normals.ToArray(), section.ToArray());
            _coarseLists[(section, maxShare)] = list = Task.Run(() => Coarser(p, n, t, maxShare));
        }
        return list;
    }

    /// <summary>The coarse list of the finest grid that keeps at most a share of the triangles (half unless told); null when none does.</summary>
    internal static int[]? Coarser(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<int> section, float maxShare = CoarseMaxShare)
    {
        foreach (float share in CoarseCellShares)
        {
            int[] fewer = CoarseIndices.Of(positions, normals, section, share);
            if (fewer.Length <= section.Length * maxShare)
            {
                return fewer;
            }
        }
        return null;
    }

    /// <summary>
    /// Small holds each sub-mesh's coarse level where it has one, else the sub-mesh itself (all of
    /// them until the coarse lists are made), Far its far level, else its coarse one; Coarse all
    /// those levels. Fine is the split ball, or the sub-meshes themselves.
    /// </summary>
    private sealed class Entry(GpuMesh[] sections, List<(int Section, MeshDetail Level, Task<int[]?> List)> pending, int version, ReadOnlyMemory<int> triangles, int vertexCount) : IDisposable
    {
        private List<(int Section, MeshDetail Level, Task<int[]?> List)>? _pending = pending.Count > 0 ? pending : null;

        public GpuMesh[] Sections { get; } = sections;
        public GpuMesh[] Small { get; private set; } = sections;
        public GpuMesh[] Far { get; private set; } = sections;
        public GpuMesh[] Coarse { get; private set; } = [];
        public GpuMesh[] Fine { get; private set; } = sections;

        /// <summary>Uploads the coarse levels once every list of this mesh is made, from its current geometry.</summary>
        public void TakeReadyCoarse(EngineMesh mesh)
        {
            if (_pending is null || !_pending.TrueForAll(p => p.List.IsCompleted))
            {
                return;
            }
            var (positions, normals) = GeometryMemory(mesh);
            var small = (GpuMesh[])Sections.Clone();
            var coarse = new List<GpuMesh>();
            foreach (var (section, level, list) in _pending)
            {
                if (level == MeshDetail.Coarse && list.Result is { } fewer)
                {
                    small[section] = new GpuMesh(positions.Span, normals.Span, fewer);
                    coarse.Add(small[section]);
                }
            }
            var far = (GpuMesh[])small.Clone();
            foreach (var (section, level, list) in _pending)
            {
                if (level == MeshDetail.Far && list.Result is { } fewest)
                {
                    far[section] = new GpuMesh(positions.Span, normals.Span, fewest);
                    coarse.Add(far[section]);
                }
            }
            (Small, Far, Coarse, _pending) = (small, far, [.. coarse], null);
        }

        /// <summary>The ball's finer level made anew from its current geometry; nothing for other meshes.</summary>
        public void SplitFiner(EngineMesh mesh, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals)
        {
            if (!ReferenceEquals(Fine, Sections))
            {
                foreach (var sub in Fine)
                {
                    sub.Dispose();
                }
                Fine = Sections;
            }
            if (!FinerSphere.IsSphere(positions, normals, mesh.Bounds.Centre))
            {
                return;
            }
            var lists = new int[mesh.SectionCount][];
            for (int i = 0; i < lists.Length; i++)
            {
                var d = mesh.Section(i);
                lists[i] = mesh.IndexData.Slice(d.IndexStart, d.IndexCount).ToArray();
            }
            var finer = FinerSphere.Of(positions, mesh.Bounds.Centre, lists);
            Fine = [.. finer.Sections.Select(list => new GpuMesh(finer.Positions, finer.Normals, list))];
        }
        public int Version { get; set; } = version;
        public ReadOnlyMemory<int> Triangles { get; set; } = triangles;
        public int VertexCount { get; } = vertexCount;
        public long LastUsed { get; set; }

        public bool HasTrianglesOf(EngineMesh mesh)
        {
            if (mesh.VertexCount != VertexCount || mesh.SectionCount != Sections.Length)
            {
                return false;
            }
            if (Triangles.Equals(mesh.IndexData))
            {
                return true;
            }
            for (int i = 0; i < Sections.Length; i++)
            {
                if (mesh.Section(i).IndexCount != Sections[i].IndexCount)
                {
                    return false;
                }
            }
            return Triangles.Span.SequenceEqual(mesh.IndexData.Span);
        }

        public void Dispose()
        {
            foreach (var sub in Sections)
            {
                sub.Dispose();
            }
            foreach (var sub in Coarse)
            {
                sub.Dispose();
            }
            if (!ReferenceEquals(Fine, Sections))
            {
                foreach (var sub in Fine)
                {
                    sub.Dispose();
                }
            }
        }
    }
}
