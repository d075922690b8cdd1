using ChainDerby.Engine.Rendering;

namespace ChainDerby.Game.deform;

/// <summary>
/// Hands the newest dent write-back's computed shape from its worker to the main thread. A
/// write-back begun later supersedes the older ones: their shapes are never installed, since the
/// newer one's positions already hold their dents. No locks.
/// </summary>
internal sealed class PendingShape
{
    private sealed record Finished(int Number, MeshShape Shape);

    private int _newest;
    private Finished? _finished;

    /// <summary>Numbers a new write-back (main thread only).</summary>
    public int Begin() => Interlocked.Increment(ref _newest);

    /// <summary>Offers a computed shape (any thread); an older one never replaces a newer one waiting.</summary>
    public void Finish(int number, MeshShape shape)
    {
        var offered = new Finished(number, shape);
        while (true)
        {
            var seen = Volatile.Read(ref _finished);
            if (seen is not null && seen.Number >= number)
            {
                return;
            }
            if (Interlocked.CompareExchange(ref _finished, offered, seen) == seen)
            {
                return;
            }
        }
    }

    /// <summary>The newest write-back's shape once computed, once; null while it is not (main thread only).</summary>
    public MeshShape? Take()
    {
        var seen = Volatile.Read(ref _finished);
        if (seen is null || seen.Number != Volatile.Read(ref _newest))
        {
            return null;
        }
        Interlocked.CompareExchange(ref _finished, null, seen);
        return seen.Shape;
    }
}
