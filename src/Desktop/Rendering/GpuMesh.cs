using System.Numerics;
using Raylib_cs;

namespace ChainDerby.Desktop.Rendering;

/// <summary>
/// Triangles uploaded to the GPU as one or more raylib meshes: raylib's indices are 16-bit, so a
/// large list is split into parts of at most 65,535 vertices. Each part remembers which source
/// vertex each of its vertices came from, so moved vertices (dents) re-upload without a rebuild.
/// </summary>
internal sealed class GpuMesh : IDisposable
{
    private const int MaxPartVertices = ushort.MaxValue;

    private readonly List<Part> _parts = [];

    public GpuMesh(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<int> indices)
    {
        IndexCount = indices.Length;
        var remap = new Dictionary<int, ushort>();
        var sources = new List<int>();
        var local = new List<ushort>();
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            if (sources.Count + 3 > MaxPartVertices)
            {
                AddPart(positions, normals, sources, local);
                remap.Clear();
                sources.Clear();
                local.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int source = indices[i + k];
                if (!remap.TryGetValue(source, out ushort index))
                {
                    index = (ushort)sources.Count;
                    remap[source] = index;
                    sources.Add(source);
                }
                local.Add(index);
            }
        }
        if (local.Count > 0)
        {
            AddPart(positions, normals, sources, local);
        }
    }

    public int PartCount => _parts.Count;

    public int TriangleCount { get; private set; }

    /// <summary>The length of the index list this was made from.</summary>
    public int IndexCount { get; }

    public void Draw(Material material, Matrix4x4 raylibTransform)
    {
        foreach (var part in _parts)
        {
            Raylib.DrawMesh(part.Mesh, material, raylibTransform);
        }
    }

    /// <summary>Copies at many transforms in one call per part; the material's shader places them (its instanceTransform).</summary>
    public unsafe void DrawInstanced(Material material, ReadOnlySpan<Matrix4x4> raylibTransforms)
    {
        fixed (Matrix4x4* transforms = raylibTransforms)
        {
            foreach (var part in _parts)
            {
                Raylib.DrawMeshInstanced(part.Mesh, material, transforms, raylibTransforms.Length);
            }
        }
    }

    /// <summary>New positions and normals for the same triangles (the source's vertex order).</summary>
    public void Update(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals)
    {
        foreach (var part in _parts)
        {
            var (p, n) = (part.Positions, part.Normals);
            for (int i = 0; i < p.Length; i++)
            {
                p[i] = positions[part.Sources[i]];
                n[i] = normals[part.Sources[i]];
            }
            Raylib.UpdateMeshBuffer<Vector3>(part.Mesh, 0, p, 0);
            Raylib.UpdateMeshBuffer<Vector3>(part.Mesh, 2, n, 0);
        }
    }

    public void Dispose()
    {
        foreach (var part in _parts)
        {
            Raylib.UnloadMesh(part.Mesh);
        }
        _parts.Clear();
    }

    private void AddPart(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, List<int> sources, List<ushort> local)
    {
        var mesh = new Mesh(sources.Count, local.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var p = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        for (int i = 0; i < sources.Count; i++)
        {
            p[i] = positions[sources[i]];
            n[i] = normals[sources[i]];
        }
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < local.Count; i++)
        {
            idx[i] = local[i];
        }
        Raylib.UploadMesh(ref mesh, true);
        TriangleCount += mesh.TriangleCount;
        _parts.Add(new Part(mesh, [.. sources]));
    }

    /// <summary>A raylib mesh with its source vertices and the arrays its refreshes are gathered in.</summary>
    private sealed record Part(Mesh Mesh, int[] Sources)
    {
        public Vector3[] Positions { get; } = new Vector3[Sources.Length];
        public Vector3[] Normals { get; } = new Vector3[Sources.Length];
    }
}
