using System.Numerics;
using System.Runtime.InteropServices;
using ChainDerby.Engine.Maths;

namespace ChainDerby.Desktop.Rendering;

/// <summary>The paint a GPU mesh is drawn in: its material's colour (whitened by a flash) and emission.</summary>
internal readonly record struct MeshLook(Colour Colour, float Emission);

/// <summary>
/// A frame's opaque draws gathered by GPU mesh and look, so that each kind is drawn in one call
/// however many objects show it (tyres, links, balls); a kind seen once (a car's own dented
/// body) is a group of one. Groups and their transform arrays are kept from frame to frame, so
/// a steady frame allocates nothing.
/// </summary>
internal sealed class MeshInstances
{
    private readonly Dictionary<(GpuMesh Mesh, MeshLook Look), Group> _byKind = [];
    private readonly List<Group> _groups = [];
    private readonly Stack<Group> _spare = [];

    /// <summary>This frame's groups, in the order their kinds were first added (a span: walking it allocates nothing).</summary>
    public ReadOnlySpan<Group> Groups => CollectionsMarshal.AsSpan(_groups);

    /// <summary>One more instance of a mesh in a look, at a transform in raylib's (transposed) layout.</summary>
    public void Add(GpuMesh mesh, MeshLook look, in Matrix4x4 raylibTransform)
    {
        if (!_byKind.TryGetValue((mesh, look), out var group))
        {
            group = _spare.Count > 0 ? _spare.Pop() : new Group();
            group.Start(mesh, look);
            _byKind[(mesh, look)] = group;
            _groups.Add(group);
        }
        group.Add(raylibTransform);
    }

    public void Clear()
    {
        foreach (var group in _groups)
        {
            group.Start(null!, default);
            _spare.Push(group);
        }
        _groups.Clear();
        _byKind.Clear();
    }

    /// <summary>
    /// Whether a world matrix scales its three axes alike: only then do its instances' normals
    /// turn with the matrix itself (the instanced shader does not invert it).
    /// </summary>
    public static bool ScalesEvenly(in Matrix4x4 world)
    {
        float x = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float y = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float z = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        float most = MathF.Max(x, MathF.Max(y, z));
        return most - MathF.Min(x, MathF.Min(y, z)) <= most * 1e-4f;
    }

    /// <summary>The instances of one GPU mesh in one look.</summary>
    internal sealed class Group
    {
        private Matrix4x4[] _transforms = new Matrix4x4[8];

        public GpuMesh Mesh { get; private set; } = null!;
        public MeshLook Look { get; private set; }
        public int Count { get; private set; }

        public ReadOnlySpan<Matrix4x4> Transforms => _transforms.AsSpan(0, Count);

        internal void Start(GpuMesh mesh, MeshLook look) => (Mesh, Look, Count) = (mesh, look, 0);

        internal void Add(in Matrix4x4 transform)
        {
            if (Count == _transforms.Length)
            {
                Array.Resize(ref _transforms, Count * 2);
            }
            _transforms[Count++] = transform;
        }
    }
}
