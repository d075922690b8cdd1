/*
 * Names the shape a collider reports through Kind and ColliderView carries.
 */
namespace ChainDerby.Engine.Physics;

public enum ColliderKind
{
    Box,
    Sphere,
    Capsule,
    ConvexMesh,
    TriangleMesh,
}
