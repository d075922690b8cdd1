using System.Numerics;
using System.Runtime.InteropServices;
using ChainDerby.Desktop.Rendering.Shadows;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Rendering;
using EngineMesh = ChainDerby.Engine.Rendering.Mesh;
using EngineMaterial = ChainDerby.Engine.Rendering.Material;

namespace ChainDerby.Desktop.Rendering;

/// <summary>
/// The scene's still meshes (no body, no behaviour above them) merged in world space into one GPU
/// mesh per material: software OpenGL pays per draw call. A member that changes in any way
/// (moves, hides, swaps its mesh or materials, gets dented) leaves the batch for good and is drawn
/// on its own from then on; the rest is merged again. Sections whose every triangle is flat (its
/// three normals equal) merge apart from the rest of their material, to be drawn with the light
/// worked out per vertex (<see cref="FlatShading"/>).
/// </summary>
internal sealed class StaticBatch : IDisposable
{
    private readonly List<Member> _members = [];
    private readonly HashSet<Surface> _memberSet = new(ReferenceEqualityComparer.Instance);
    /// <summary>The still casters' corners closer than this merge: a shadow needs no finer outline.</summary>
    private const float CasterCell = 0.25f;

    /// <summary>Normals this close (dot product) count as equal.</summary>
    private const float SameNormal = 0.99999f;

    private readonly List<(EngineMaterial Material, GpuMesh Mesh, bool Flat)> _groups = [];
    private bool _dirty;

    public IReadOnlyList<(EngineMaterial Material, GpuMesh Mesh, bool Flat)> Groups => _groups;

    /// <summary>Grows each time the merged meshes are made again.</summary>
    public int Version { get; private set; }

    /// <summary>The world box around the merged geometry (floor, walls); null while nothing is merged.</summary>
    public Bounds? Bounds { get; private set; }

    /// <summary>
    /// Every merged triangle that rises above the floor (walls, pillars, trees, lamps): what the
    /// still arena casts its shadows with. Null while nothing stands.
    /// </summary>
    public GpuMesh? Casters { get; private set; }

    /// <summary>Renderers merged now; the renderer draws every other one itself.</summary>
    public bool Contains(Surface renderer) => _memberSet.Contains(renderer);


    public void Add(Surface renderer, EngineMesh mesh)
    {
        if (_memberSet.Add(renderer))
        {
            _members.Add(new Member(renderer, mesh));
            _dirty = true;
        }
    }

    /// <summary>Drops changed members and re-merges what is left; call once per frame before drawing.</summary>
    public void Refresh()
    {
        for (int i = _members.Count - 1; i >= 0; i--)
        {
            if (!_members[i].IsUnchanged())
            {
                _memberSet.Remove(_members[i].Renderer);
                _members.RemoveAt(i);
                _dirty = true;
            }
        }
        if (_dirty)
        {
            _dirty = false;
            Rebuild();
        }
    }

    public void Dispose()
    {
        foreach (var (_, mesh, _) in _groups)
        {
            mesh.Dispose();
        }
        _groups.Clear();
        Casters?.Dispose();
        Casters = null;
    }

    private void Rebuild()
    {
        Dispose();
        Version++;
        var byMaterial = new Dictionary<(EngineMaterial, bool), (List<Vector3> Positions, List<Vector3> Normals, List<int> Indices)>();
        var order = new List<(EngineMaterial Material, bool Flat)>();
        foreach (var member in _members)
        {
            var world = member.Renderer.Transform.WorldMatrix;
            Matrix4x4.Invert(world, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var (positions, normals) = MeshCache.GeometryMemory(member.Mesh);
            var triangles = member.Mesh.IndexData.Span;
            for (int s = 0; s < member.Mesh.SectionCount && s < member.Materials.Length; s++)
            {
                var d = member.Mesh.Section(s);
                var key = (member.Materials[s], AllFlat(normals.Span, triangles.Slice(d.IndexStart, d.IndexCount)));
                if (!byMaterial.TryGetValue(key, out var group))
                {
                    group = ([], [], []);
                    byMaterial[key] = group;
                    order.Add(key);
                }
                var used = new Dictionary<int, int>();
                foreach (int source in triangles.Slice(d.IndexStart, d.IndexCount))
                {
                    if (!used.TryGetValue(source, out int index))
                    {
                        index = group.Positions.Count;
                        used[source] = index;
                        group.Positions.Add(Vector3.Transform(positions.Span[source], world));
                        group.Normals.Add(Vector3.Normalize(Vector3.TransformNormal(normals.Span[source], normalMatrix)));
                    }
                    group.Indices.Add(index);
                }
            }
        }
        Bounds = null;
        var casters = new List<int>();
        var casterPositions = new List<Vector3>();
        foreach (var key in order)
        {
            var (p, n, i) = byMaterial[key];
            AddCasters(p, i, casterPositions, casters);
            _groups.Add((key.Material, new GpuMesh([.. p], [.. n], [.. i]), key.Flat));
            foreach (var point in p)
            {
                var (min, max) = Bounds is { } sofar ? (Vector3.Min(sofar.Min, point), Vector3.Max(sofar.Max, point)) : (point, point);
                Bounds = new Bounds((min + max) * 0.5f, max - min);
            }
        }
        if (casters.Count > 0)
        {
            var (p, i) = ShadowMeshes.Cluster(CollectionsMarshal.AsSpan(casterPositions), CollectionsMarshal.AsSpan(casters), CasterCell);
            // Shadows need no normals: the positions stand in.
            Casters = new GpuMesh(p, p, i);
        }
    }

    /// <summary>Adds the triangles with a corner above the floor's painted lines (they cast nothing), their corners shared as in the group.</summary>
    private static void AddCasters(List<Vector3> positions, List<int> indices, List<Vector3> casterPositions, List<int> casters)
    {
        const float AboveFloor = FloorProjection.FloorLevel + 0.1f;
        var taken = new Dictionary<int, int>();
        for (int t = 0; t + 2 < indices.Count; t += 3)
        {
            if (MathF.Max(positions[indices[t]].Y, MathF.Max(positions[indices[t + 1]].Y, positions[indices[t + 2]].Y)) <= AboveFloor)
            {
                continue;
            }
            for (int k = 0; k < 3; k++)
            {
                int source = indices[t + k];
                if (!taken.TryGetValue(source, out int index))
                {
                    index = casterPositions.Count;
                    taken[source] = index;
                    casterPositions.Add(positions[source]);
                }
                casters.Add(index);
            }
        }
    }

    /// <summary>Whether every triangle's three normals are the same: its light is then the same at every pixel.</summary>
    internal static bool AllFlat(ReadOnlySpan<Vector3> normals, ReadOnlySpan<int> triangles)
    {
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            var a = normals[triangles[i]];
            if (Vector3.Dot(a, normals[triangles[i + 1]]) < SameNormal || Vector3.Dot(a, normals[triangles[i + 2]]) < SameNormal)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>What a member looked like when merged: any difference takes it out.</summary>
    private sealed class Member
    {
        private readonly (Transform Transform, int Version)[] _chain;
        private readonly int _meshVersion;
        private readonly MeshSlot _filter;

        public Member(Surface renderer, EngineMesh mesh)
        {
            Renderer = renderer;
            Mesh = mesh;
            _meshVersion = mesh.Version;
            _filter = renderer.Get<MeshSlot>()!;
            Materials = renderer.Materials;
            var chain = new List<(Transform, int)>();
            for (var t = renderer.Transform; t is not null; t = t.Parent)
            {
                chain.Add((t, t.Version));
            }
            _chain = [.. chain];
        }

        public Surface Renderer { get; }
        public EngineMesh Mesh { get; }
        public EngineMaterial[] Materials { get; }

        public bool IsUnchanged()
        {
            if (!Renderer.IsAlive || !Renderer.Enabled || !Renderer.SceneObject.ActiveInTree
                || !ReferenceEquals(_filter.Asset, Mesh) || Mesh.Version != _meshVersion
                || Renderer.MaterialCount != Materials.Length)
            {
                return false;
            }
            for (int i = 0; i < Materials.Length; i++)
            {
                if (!ReferenceEquals(Renderer.MaterialAt(i), Materials[i]) || Materials[i].Transparent)
                {
                    return false;
                }
            }
            foreach (var (transform, version) in _chain)
            {
                if (transform.Version != version)
                {
                    return false;
                }
            }
            return true;
        }
    }
}
