using System.Numerics;
using ChainDerby.Engine.Maths;

namespace ChainDerby.Engine.Rendering;

/// <summary>A range of the index list drawn with one material.</summary>
public readonly record struct MeshSection(int IndexStart, int IndexCount);

/// <summary>
/// Triangle mesh data. Every write installs new arrays and bumps Version (which the renderer
/// watches); nothing is edited in place, so a worker's bake or the renderer's upload always reads
/// a consistent set.
/// </summary>
public sealed class Mesh
{
    private static int s_nextInstanceId;

    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private int[] _triangles = [];
    private MeshSection[] _sections = [];

    public Mesh(string name = "mesh")
    {
        Name = name;
        // Ids only name meshes for bakes and uploads; nothing depends on their values.
        InstanceId = Interlocked.Increment(ref s_nextInstanceId);
    }

    internal string Name { get; set; }
    internal int InstanceId { get; }

    /// <summary>Bumped by every write.</summary>
    public int Version { get; private set; }

    public Bounds Bounds { get; set; }

    /// <summary>A copy of the vertex positions; assigning installs a copy of the array given.</summary>
    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set { _vertices = (Vector3[])value.Clone(); Touch(); }
    }

    internal Vector3[] Normals
    {
        get => (Vector3[])_normals.Clone();
        set { _normals = (Vector3[])value.Clone(); Touch(); }
    }

    internal Vector2[] Uv
    {
        get => (Vector2[])_uv.Clone();
        set { _uv = (Vector2[])value.Clone(); Touch(); }
    }

    /// <summary>Every sub-mesh's triangles, one after another.</summary>
    internal int[] Indices => (int[])_triangles.Clone();

    /// <summary>The installed arrays, read without copying; never write through them.</summary>
    public ReadOnlyMemory<Vector3> VertexData => _vertices;
    public ReadOnlyMemory<Vector3> NormalData => _normals;
    public ReadOnlyMemory<int> IndexData => _triangles;

    public int VertexCount => _vertices.Length;
    public int SectionCount => _sections.Length;
    public MeshSection Section(int index) => _sections[index];

    internal int[] GetIndices(int section)
    {
        var d = _sections[section];
        return _triangles.AsSpan(d.IndexStart, d.IndexCount).ToArray();
    }

    /// <summary>Replaces the whole index list, one array per sub-mesh.</summary>
    public void SetIndices(params int[][] sections)
    {
        var all = new List<int>();
        var descriptors = new MeshSection[sections.Length];
        for (int i = 0; i < sections.Length; i++)
        {
            if (sections[i].Length % 3 != 0)
            {
                throw new ArgumentException($"Section {i} of '{Name}' has {sections[i].Length} indices, not a multiple of 3.");
            }
            foreach (int index in sections[i])
            {
                if ((uint)index >= (uint)_vertices.Length)
                {
                    throw new ArgumentException($"Section {i} of '{Name}' refers to vertex {index} of {_vertices.Length}.");
                }
            }
            descriptors[i] = new MeshSection(all.Count, sections[i].Length);
            all.AddRange(sections[i]);
        }
        _triangles = [.. all];
        _sections = descriptors;
        Touch();
    }

    public void ComputeBounds()
    {
        Bounds = Bounds.Of(_vertices);
        Touch();
    }

    /// <summary>Area-weighted vertex normals from the triangles (counter-clockwise seen from outside).</summary>
    public void ComputeNormals()
    {
        _normals = MeshShape.NormalsOf(_vertices, _triangles);
        Touch();
    }

    /// <summary>
    /// New positions over the current triangles, to be computed (on any thread) and installed with
    /// <see cref="SetShape"/>. The positions are copied.
    /// </summary>
    public MeshShape BeginShape(ReadOnlySpan<Vector3> vertices)
    {
        if (vertices.Length != _vertices.Length)
        {
            throw new ArgumentException($"A shape of {vertices.Length} vertices for '{Name}', which has {_vertices.Length}.", nameof(vertices));
        }
        return new MeshShape(vertices.ToArray(), _triangles, _uv);
    }

    /// <summary>Installs a computed shape: positions, normals and box in one write.</summary>
    public void SetShape(MeshShape shape)
    {
        if (!shape.IsComputed)
        {
            throw new ArgumentException($"The shape given to '{Name}' is not computed yet.", nameof(shape));
        }
        if (shape.Triangles != _triangles || shape.Uv != _uv)
        {
            throw new ArgumentException($"The shape given to '{Name}' was begun over triangles or uv it no longer has.", nameof(shape));
        }
        _vertices = shape.Vertices;
        _normals = shape.Normals;
        Bounds = shape.Bounds;
        Touch();
    }

    /// <summary>A new mesh (new instance id) with the same data.</summary>
    public Mesh Clone(string? name = null)
    {
        var copy = new Mesh(name ?? Name)
        {
            _vertices = _vertices,
            _normals = _normals,
            _uv = _uv,
            _triangles = _triangles,
            _sections = _sections,
            Bounds = Bounds,
        };
        return copy;
    }

    private void Touch() => Version++;

    public override string ToString() => $"{Name} ({_vertices.Length} vertices)";
}
