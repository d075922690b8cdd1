using System.Numerics;
using System.Runtime.CompilerServices;
using EngineMesh = ChainDerby.Engine.Rendering.Mesh;

namespace ChainDerby.Desktop.Rendering.Shadows;

/// <summary>
/// The meshes moving casters draw their shadows with: each mesh's triangles (every section in one)
/// with its vertices gathered into a coarse grid, which keeps the outline a shadow needs and
/// drops most of the triangles. Made once per mesh from its shape when first seen (a dent moves a
/// shadow by less than its soft edge would) and freed when it has not been drawn for a while.
/// </summary>
internal sealed class ShadowMeshes : IDisposable
{
    /// <summary>The grid cell as a share of the mesh's largest extent.</summary>
    public const float CellShare = 1f / 5f;

    /// <summary>Casters smaller than this across (world units, a wheel, a hub) cast a coarser outline still: their shadows are small or under a body's.</summary>
    public const float SmallRadius = 1.5f;

    private const float SmallCellShare = 1f / 3f;

    private const long EvictAfterFrames = 600;

    private readonly Dictionary<(EngineMesh Mesh, bool Small), (GpuMesh? Mesh, long LastUsed)> _meshes = new(new MeshKeys());
    private long _lastEviction;

    public int Count => _meshes.Count;

    /// <summary>The shadow mesh of a mesh, coarser for a small caster; null when it has no triangles.</summary>
    public GpuMesh? Get(EngineMesh mesh, long frame, bool small = false)
    {
        if (!_meshes.TryGetValue((mesh, small), out var entry))
        {
            entry.Mesh = Make(mesh, small ? SmallCellShare : CellShare);
        }
        _meshes[(mesh, small)] = (entry.Mesh, frame);
        return entry.Mesh;
    }

    /// <summary>Frees the shadow meshes of meshes not drawn for a while (checked now and then).</summary>
    public void EvictUnused(long frame)
    {
        if (frame - _lastEviction < EvictAfterFrames)
        {
            return;
        }
        _lastEviction = frame;
        foreach (var (key, (gpu, lastUsed)) in _meshes)
        {
            if (frame - lastUsed > EvictAfterFrames)
            {
                gpu?.Dispose();
                _meshes.Remove(key);
            }
        }
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _meshes.Values)
        {
            gpu?.Dispose();
        }
        _meshes.Clear();
    }

    /// <summary>
    /// Triangles over vertices gathered into grid cells (each cell's vertices at their mean), the
    /// ones that collapse or repeat (either way round: shadows draw both faces) left out.
    /// </summary>
    internal static (Vector3[] Positions, int[] Indices) Cluster(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices, float cell)
    {
        var cellOf = new Dictionary<(int, int, int), int>();
        var sums = new List<(Vector3 Sum, int Count)>();
        var vertexCell = new Dictionary<int, int>();
        foreach (int i in indices)
        {
            if (vertexCell.ContainsKey(i))
            {
                continue;
            }
            var p = positions[i];
            var key = ((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Y / cell), (int)MathF.Floor(p.Z / cell));
            if (!cellOf.TryGetValue(key, out int c))
            {
                cellOf[key] = c = sums.Count;
                sums.Add((Vector3.Zero, 0));
            }
            sums[c] = (sums[c].Sum + p, sums[c].Count + 1);
            vertexCell[i] = c;
        }
        var kept = new List<int>();
        var seen = new HashSet<(int, int, int)>();
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = vertexCell[indices[t]], b = vertexCell[indices[t + 1]], c = vertexCell[indices[t + 2]];
            if (a == b || b == c || a == c || !seen.Add(Sorted(a, b, c)))
            {
                continue;
            }
            kept.Add(a);
            kept.Add(b);
            kept.Add(c);
        }
        return ([.. sums.Select(s => s.Sum / s.Count)], [.. kept]);
    }

    private static GpuMesh? Make(EngineMesh mesh, float cellShare)
    {
        var positions = mesh.VertexData.Span;
        var indices = mesh.IndexData.Span;
        if (indices.Length < 3)
        {
            return null;
        }
        float cell = CoarseIndices.Extent(positions, indices).Largest * cellShare;
        var (p, t) = cell > 0f ? Cluster(positions, indices, cell) : (positions.ToArray(), indices.ToArray());
        // Shadows need no normals: the positions stand in.
        return t.Length >= 3 ? new GpuMesh(p, p, t) : null;
    }

    /// <summary>Meshes by reference: copies of one shape are other meshes.</summary>
    private sealed class MeshKeys : IEqualityComparer<(EngineMesh Mesh, bool Small)>
    {
        public bool Equals((EngineMesh Mesh, bool Small) a, (EngineMesh Mesh, bool Small) b) => ReferenceEquals(a.Mesh, b.Mesh) && a.Small == b.Small;

        public int GetHashCode((EngineMesh Mesh, bool Small) key) => HashCode.Combine(RuntimeHelpers.GetHashCode(key.Mesh), key.Small);
    }

    private static (int, int, int) Sorted(int a, int b, int c)
    {
        if (a > b) (a, b) = (b, a);
        if (b > c) (b, c) = (c, b);
        if (a > b) (a, b) = (b, a);
        return (a, b, c);
    }
}
