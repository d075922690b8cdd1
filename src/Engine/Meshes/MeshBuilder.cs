using System.Numerics;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Engine.Meshes;

/// <summary>
/// Collects vertices and triangles for the generators. Every vertex belongs to a smoothing group:
/// normals are averaged over the vertices of one group that share a position, so seams inside a
/// group shade smoothly while edges between groups stay sharp.
/// </summary>
public sealed class MeshBuilder
{
    // A triangle whose doubled area is below this fraction of its longest edge squared is a sliver
    // (typically a grid quad collapsed at a pole); it is dropped.
    private const float SliverRatio = 1e-5f;

    private readonly List<Vector3> _positions = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<int> _groups = [];
    private readonly List<int>[] _sections;
    private int _groupCount;

    public MeshBuilder(int sectionCount = 1)
    {
        _sections = new List<int>[sectionCount];
        for (int i = 0; i < sectionCount; i++)
        {
            _sections[i] = [];
        }
    }

    public int VertexCount => _positions.Count;

    public int NewGroup() => _groupCount++;

    public int AddVertex(Vector3 position, Vector2 uv, int group)
    {
        _positions.Add(position);
        _uv.Add(uv);
        _groups.Add(group);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle wound so that cross(b − a, c − a) faces out; slivers are skipped.</summary>
    public void AddTriangle(int section, int a, int b, int c)
    {
        if (!IsSliver(_positions[a], _positions[b], _positions[c]))
        {
            _sections[section].AddRange([a, b, c]);
        }
    }

    public void AddGrid(int columns, int rows, int group, Func<int, int, Vector3> surface, int section) =>
        AddGrid(columns, rows, group, surface, _ => section);

    /// <summary>
    /// A grid of columns × rows quads over surface(i, j), i in 0..columns, j in 0..rows, wound so
    /// that cross(∂/∂i, ∂/∂j) faces out; uv runs 0..1 along i and j. Each triangle goes to the
    /// sub-mesh chosen for its centre.
    /// </summary>
    public void AddGrid(int columns, int rows, int group, Func<int, int, Vector3> surface, Func<Vector3, int> sectionAt)
    {
        int start = _positions.Count;
        for (int j = 0; j <= rows; j++)
        {
            for (int i = 0; i <= columns; i++)
            {
                AddVertex(surface(i, j), new Vector2((float)i / columns, (float)j / rows), group);
            }
        }
        int Index(int i, int j) => start + j * (columns + 1) + i;
        for (int j = 0; j < rows; j++)
        {
            for (int i = 0; i < columns; i++)
            {
                int a = Index(i, j), b = Index(i + 1, j), c = Index(i + 1, j + 1), d = Index(i, j + 1);
                int section = sectionAt((_positions[a] + _positions[b] + _positions[c] + _positions[d]) * 0.25f);
                AddTriangle(section, a, b, c);
                AddTriangle(section, a, c, d);
            }
        }
    }

    /// <summary>Moves the vertices from firstVertex on; the warp must not mirror (that would turn the winding inside out).</summary>
    public void Warp(int firstVertex, Func<Vector3, Vector3> warp)
    {
        for (int i = firstVertex; i < _positions.Count; i++)
        {
            _positions[i] = warp(_positions[i]);
        }
    }

    public void Transform(int firstVertex, Matrix4x4 matrix)
    {
        if (matrix.GetDeterminant() <= 0f)
        {
            throw new ArgumentException("A mirroring or flattening transform would turn the mesh inside out.", nameof(matrix));
        }
        Warp(firstVertex, v => Vector3.Transform(v, matrix));
    }

    public void MapUv(Func<Vector3, Vector2> uvAt)
    {
        for (int i = 0; i < _positions.Count; i++)
        {
            _uv[i] = uvAt(_positions[i]);
        }
    }

    /// <summary>
    /// Merges the vertices of a group that share a position, so that a dent pulls the seams of a
    /// shell along instead of tearing them open. The first vertex's uv is kept.
    /// </summary>
    public void Weld()
    {
        var representative = Representatives();
        var remap = new int[_positions.Count];
        var positions = new List<Vector3>();
        var uv = new List<Vector2>();
        var groups = new List<int>();
        for (int i = 0; i < _positions.Count; i++)
        {
            if (representative[i] == i)
            {
                remap[i] = positions.Count;
                positions.Add(_positions[i]);
                uv.Add(_uv[i]);
                groups.Add(_groups[i]);
            }
            else
            {
                remap[i] = remap[representative[i]];
            }
        }
        Replace(_positions, positions);
        Replace(_uv, uv);
        Replace(_groups, groups);
        foreach (var triangles in _sections)
        {
            var old = triangles.ToArray();
            triangles.Clear();
            for (int t = 0; t < old.Length; t += 3)
            {
                int a = remap[old[t]], b = remap[old[t + 1]], c = remap[old[t + 2]];
                if (a != b && b != c && c != a)
                {
                    triangles.AddRange([a, b, c]);
                }
            }
        }
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name) { Vertices = [.. _positions], Normals = SmoothNormals(), Uv = [.. _uv] };
        mesh.SetIndices([.. _sections.Select(s => s.ToArray())]);
        mesh.ComputeBounds();
        return mesh;
    }

    private Vector3[] SmoothNormals()
    {
        var representative = Representatives();
        var sums = new Vector3[_positions.Count];
        foreach (var triangles in _sections)
        {
            for (int t = 0; t < triangles.Count; t += 3)
            {
                int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
                var n = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
                sums[representative[a]] += n;
                sums[representative[b]] += n;
                sums[representative[c]] += n;
            }
        }
        var normals = new Vector3[_positions.Count];
        for (int i = 0; i < normals.Length; i++)
        {
            normals[i] = Vectors.Normalized(sums[representative[i]]);
        }
        return normals;
    }

    private int[] Representatives()
    {
        var index = new PositionIndex();
        var representative = new int[_positions.Count];
        for (int i = 0; i < _positions.Count; i++)
        {
            representative[i] = index.FindOrAdd(_groups[i], _positions[i]);
        }
        return representative;
    }

    private static void Replace<T>(List<T> list, List<T> items)
    {
        list.Clear();
        list.AddRange(items);
    }

    private static bool IsSliver(Vector3 a, Vector3 b, Vector3 c)
    {
        float doubledArea = Vector3.Cross(b - a, c - a).Length();
        float longest = MathF.Max(Vector3.DistanceSquared(a, b), MathF.Max(Vector3.DistanceSquared(b, c), Vector3.DistanceSquared(c, a)));
        return doubledArea <= SliverRatio * longest;
    }
}
