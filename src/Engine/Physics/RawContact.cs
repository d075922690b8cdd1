using System.Numerics;

namespace ChainDerby.Engine.Physics;

/// <summary>A contact point as recorded in the step: a point on each side, the normal from side A toward side B.</summary>
internal readonly record struct RawContact(Vector3 PointA, Vector3 PointB, Vector3 Normal)
{
    public RawContact Flipped => new(PointB, PointA, -Normal);
}
