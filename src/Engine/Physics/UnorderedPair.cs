namespace ChainDerby.Engine.Physics;

/// <summary>A pair of ids in either order: the key of a shape pair or of a body-entry pair.</summary>
internal readonly record struct UnorderedPair<T> where T : struct, IComparable<T>, IEquatable<T>
{
    public UnorderedPair(T a, T b)
    {
        (First, Second) = a.CompareTo(b) <= 0 ? (a, b) : (b, a);
    }

    public T First { get; }
    public T Second { get; }

    public bool Contains(T id) => First.Equals(id) || Second.Equals(id);
}
