namespace ChainDerby.Game.deform;

/// <summary>
/// The chunk list readers see, and the number of the newest set-up begun, in one reference that is
/// only ever replaced whole by compare-and-swap. So a set-up that has been superseded can never
/// publish: beginning a newer one changes the reference its publish would have to swap. No locks.
/// </summary>
internal sealed class PublishedChunks
{
    private sealed record Entry(int SetUp, IReadOnlyList<DeformChunk> Chunks);

    private Entry _entry = new(0, []);

    public IReadOnlyList<DeformChunk> Chunks => Volatile.Read(ref _entry).Chunks;

    /// <summary>Number of the newest set-up begun.</summary>
    public int NewestSetUp => Volatile.Read(ref _entry).SetUp;

    /// <summary>Begins a set-up (main thread only); from now on no older one can publish.</summary>
    public int Begin()
    {
        while (true)
        {
            var seen = Volatile.Read(ref _entry);
            var next = seen with { SetUp = seen.SetUp + 1 };
            if (Interlocked.CompareExchange(ref _entry, next, seen) == seen)
            {
                return next.SetUp;
            }
        }
    }

    /// <summary>Publishes a complete list, unless a newer set-up has begun since this one.</summary>
    public bool TryPublish(int setUp, IReadOnlyList<DeformChunk> chunks)
    {
        while (true)
        {
            var seen = Volatile.Read(ref _entry);
            if (seen.SetUp != setUp)
            {
                return false;
            }
            if (Interlocked.CompareExchange(ref _entry, new Entry(setUp, chunks), seen) == seen)
            {
                return true;
            }
        }
    }
}
