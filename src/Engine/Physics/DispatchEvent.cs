namespace ChainDerby.Engine.Physics;

/// <summary>
/// One side's event of the last step, in dispatch order: by the receiver's creation index, then the
/// other side's, then the order found.
/// </summary>
internal readonly record struct DispatchEvent(Collider Own, Collider Other, BodyEntry OwnEntry, BodyEntry OtherEntry, int BeginIndex, bool IsSideB, int Sequence)
    : IComparable<DispatchEvent>
{
    public int CompareTo(DispatchEvent other)
    {
        int c = OwnEntry.Receiver.CreationIndex.CompareTo(other.OwnEntry.Receiver.CreationIndex);
        if (c == 0)
        {
            c = OtherEntry.Receiver.CreationIndex.CompareTo(other.OtherEntry.Receiver.CreationIndex);
        }
        return c != 0 ? c : Sequence.CompareTo(other.Sequence);
    }
}
