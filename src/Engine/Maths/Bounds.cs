/*
 * Stores a box as centre and size and computes its corners on each read for the overlap and
 * containment tests. Those tests expect a size of 0 or more per axis: a negative one puts Min
 * above Max, and Contains then fails for every point.
 */
using System.Numerics;

namespace ChainDerby.Engine.Maths;

/// <summary>Axis-aligned box given by centre and size.</summary>
public readonly record struct Bounds(Vector3 Centre, Vector3 Size)
{
    internal Vector3 HalfSize => Size * 0.5f;
    public Vector3 Min => Centre - HalfSize;
    public Vector3 Max => Centre + HalfSize;

    internal static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    /// <summary>Touching boxes count as intersecting.</summary>
    public bool Intersects(Bounds other)
    {
        // Boxes meet only if their ranges overlap on all three axes; one gap is enough to separate
        // them.
        Vector3 aMin = Min, aMax = Max, bMin = other.Min, bMax = other.Max;
        return aMin.X <= bMax.X && aMax.X >= bMin.X
            && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y
            && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;
    }

    /// <summary>Points on a face count as inside.</summary>
    public bool Contains(Vector3 point)
    {
        Vector3 min = Min, max = Max;
        return point.X >= min.X && point.X <= max.X
            && point.Y >= min.Y && point.Y <= max.Y
            && point.Z >= min.Z && point.Z <= max.Z;
    }

    internal static Bounds Of(ReadOnlySpan<Vector3> points)
    {
        if (points.IsEmpty)
        {
            return default;
        }
        // Starting from a real point keeps the origin out: x values 2 and 4 give centre 3, size 2.
        Vector3 min = points[0], max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return FromMinMax(min, max);
    }
}
