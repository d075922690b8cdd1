using System.Numerics;

namespace ChainDerby.Engine.Physics;

/// <summary>
/// A collider as the physics world holds it, for debug drawing: world pose of the shape and its
/// extents in its own axes (box: size; sphere: diameter on each axis; capsule: diameter, full
/// height along the rotation's y axis, diameter; meshes: the scale applied to the mesh).
/// </summary>
public readonly record struct ColliderView(Collider Collider, ColliderKind Kind, Vector3 Position, Quaternion Rotation, Vector3 Size, bool IsTrigger, bool IsStatic);
