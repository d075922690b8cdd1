using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace ChainDerby.Engine.Physics;

/// <summary>
/// A collider made from a mesh: triangles when static and not convex, otherwise a sampled convex
/// hull (a rigid body always uses the hull). Assigning Asset, even the same mesh again, takes
/// the newest finished bake of that mesh.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _sharedMesh;
    private bool _convex;
    private BakedMesh? _bake;
    private Vector3 _builtScale;

    [SceneField]
    public Mesh? Asset
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            // A re-baked hull is the same collider: contacts it already has go on.
            Rebuild(keepContacts: true);
        }
    }

    [SceneField]
    public bool Convex
    {
        get => _convex;
        set
        {
            if (_convex != value)
            {
                _convex = value;
                Rebuild(keepContacts: false);
            }
        }
    }

    internal override ColliderKind Kind => Shapes.Count > 0
        ? Shapes[0] is ColliderTriangle ? ColliderKind.TriangleMesh : ColliderKind.ConvexMesh
        : _convex ? ColliderKind.ConvexMesh : ColliderKind.TriangleMesh;

    internal override void CreateShapes(PhysicsWorld world, bool onBody, Vector3 scale)
    {
        if (_sharedMesh is null)
        {
            return;
        }
        bool hull = _convex || onBody;
        _bake = world.Bakes.Take(_sharedMesh, hull);
        if (hull)
        {
            base.CreateShapes(world, onBody, scale);
            return;
        }
        _builtScale = scale;
        var triangles = _bake.TrianglesAt(Vector3.Abs(scale));
        for (int i = 0; triangles is not null && i < triangles.Indices.Length; i++)
        {
            Shapes.Add(new ColliderTriangle(this, triangles, i));
        }
    }

    internal override RigidBodyShape? CreateInnerShape(PhysicsWorld world, bool onBody) => _bake?.Hull?.Clone();

    internal override JMatrix SizeInner(Vector3 scale) => JMatrix.CreateScale(scale.X, scale.Y, scale.Z);

    internal override Vector3 ViewSize(Vector3 scale) => scale;

    internal override bool NeedsRebuild(Vector3 scale) => Kind == ColliderKind.TriangleMesh && Shapes.Count > 0 && scale != _builtScale;
}
