using System.Numerics;

namespace ChainDerby.Engine.Physics;

/// <summary>A contact point on the receiver's shape; the normal points from the other side toward the receiver.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);
