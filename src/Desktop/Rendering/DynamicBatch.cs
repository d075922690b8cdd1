using System.Numerics;
using System.Runtime.InteropServices;
using EngineMaterial = ChainDerby.Engine.Rendering.Material;

namespace ChainDerby.Desktop.Rendering;

/// <summary>
/// Small moving meshes (tyres, hubs, chain links, pickups) merged each frame in world space into
/// one GPU mesh per material: software OpenGL pays more per draw call than for the few thousand
/// vertices transformed here.
/// </summary>
internal sealed class DynamicBatch : IDisposable
{
    /// <summary>Meshes up to this size are merged; bigger ones are cheaper drawn on their own.</summary>
    public const int MaxMeshVertices = 600;

    private readonly Dictionary<EngineMaterial, Group> _groups = new(ReferenceEqualityComparer.Instance);
    private readonly List<Group> _order = [];
    private readonly List<Group> _spare = [];

    /// <summary>Merges an opaque draw, or returns false for one to draw on its own.</summary>
    public bool TryAdd(in MeshDraw draw)
    {
        var mesh = draw.Mesh;
        if (mesh.VertexCount > MaxMeshVertices || mesh.NormalData.Length != mesh.VertexCount)
        {
            return false;
        }
        var positions = mesh.VertexData.Span;
        var normals = mesh.NormalData.Span;
        var triangles = mesh.TriangleData.Span;
        Matrix4x4.Invert(draw.World, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (int s = 0; s < mesh.SubMeshCount && s < draw.Renderer.MaterialCount; s++)
        {
            if (draw.Renderer.GetMaterial(s) is not { } material)
            {
                continue;
            }
            var group = GroupOf(material);
            var d = mesh.GetSubMesh(s);
            if (group.Positions.Count + mesh.VertexCount > DynamicMesh.MaxVertices)
            {
                group = Split(material);
            }
            int start = group.Positions.Count;
            // Each sub-mesh takes the whole vertex range: small meshes, and indices stay simple.
            for (int i = 0; i < positions.Length; i++)
            {
                group.Positions.Add(Vector3.Transform(positions[i], draw.World));
                group.Normals.Add(Vector3.Normalize(Vector3.TransformNormal(normals[i], normalMatrix)));
            }
            foreach (int index in triangles.Slice(d.IndexStart, d.IndexCount))
            {
                group.Indices.Add((ushort)(start + index));
            }
        }
        return true;
    }

    /// <summary>Uploads and draws this frame's groups, then empties them for the next.</summary>
    public void Flush(Action<EngineMaterial, DynamicMesh> draw)
    {
        foreach (var group in _order)
        {
            group.Mesh.Write(CollectionsMarshal.AsSpan(group.Positions), CollectionsMarshal.AsSpan(group.Normals), CollectionsMarshal.AsSpan(group.Indices));
            draw(group.Material, group.Mesh);
            group.Clear();
        }
        _spare.AddRange(_order);
        _order.Clear();
        _groups.Clear();
    }

    public void Dispose()
    {
        foreach (var group in _order.Concat(_spare))
        {
            group.Mesh.Dispose();
        }
        _order.Clear();
        _spare.Clear();
        _groups.Clear();
    }

    private Group GroupOf(EngineMaterial material) =>
        _groups.TryGetValue(material, out var group) ? group : Split(material);

    /// <summary>A new group for the material (the first, or the next once one is full).</summary>
    private Group Split(EngineMaterial material)
    {
        Group group;
        if (_spare.Count > 0)
        {
            group = _spare[^1];
            _spare.RemoveAt(_spare.Count - 1);
        }
        else
        {
            group = new Group();
        }
        group.Material = material;
        _groups[material] = group;
        _order.Add(group);
        return group;
    }

    private sealed class Group
    {
        public readonly List<Vector3> Positions = [];
        public readonly List<Vector3> Normals = [];
        public readonly List<ushort> Indices = [];
        public readonly DynamicMesh Mesh = new();
        public EngineMaterial Material = null!;

        public void Clear()
        {
            Positions.Clear();
            Normals.Clear();
            Indices.Clear();
        }
    }
}
