using System.Numerics;
using ChainDerby.Engine.Maths;

namespace ChainDerby.Game.deform;

/// <summary>
/// Sorts vertex positions into chunks: the eight octants of the mesh's box, each halved along its
/// longest side while it holds more than maxVertsPerChunk. Runs on a worker or inline; a cancelled
/// sort stops between octants and halvings and yields no list.
/// </summary>
public sealed class ChunkSorter
{
    /// <summary>
    /// Halving cannot separate vertices at one position. Past this depth (a box 1.8^16 times smaller
    /// on each axis) a chunk is kept whole, however many vertices it holds.
    /// </summary>
    public const int MaxHalvingDepth = 48;

    private readonly ReadOnlyMemory<Vector3> _positions;
    private readonly bool _useChunking;
    private readonly int _maxVertsPerChunk;
    private readonly Bounds _baseMeshBounds;
    private readonly CancellationToken _cancel;

    /// <param name="positions">Vertex positions that nobody changes while the sort runs.</param>
    /// <param name="baseMeshBounds">The single chunk's box when chunking is off.</param>
    public ChunkSorter(ReadOnlyMemory<Vector3> positions, bool useChunking, int maxVertsPerChunk, Bounds baseMeshBounds,
        CancellationToken cancel = default)
    {
        _positions = positions;
        _useChunking = useChunking;
        _maxVertsPerChunk = maxVertsPerChunk;
        _baseMeshBounds = baseMeshBounds;
        _cancel = cancel;
    }

    /// <summary>The new chunk list, or null when the sort was cancelled.</summary>
    public List<DeformChunk>? ChunkSetUp(Bounds _meshBounds)
    {
        int n = _positions.Length;
        if (!_useChunking)
        {
            var all = new DeformChunk { chunkBounds = _baseMeshBounds, vertexIndexes = new List<int>(n) };
            for (int i = 0; i < n; i++)
            {
                all.vertexIndexes.Add(i);
            }
            return [all];
        }

        var size = _meshBounds.Size * 1.01f;
        var centre = _meshBounds.Centre;
        var octantSize = size * 0.5f;
        var upper = (centre + size * 0.5f) - octantSize * 0.5f;
        var lower = upper - octantSize;

        var pool = new int[n];
        for (int i = 0; i < n; i++)
        {
            pool[i] = i;
        }
        int poolCount = n;
        var octants = new DeformChunk[8];
        // x outermost, z innermost, upper before lower.
        for (int octant = 0; octant < 8; octant++)
        {
            if (_cancel.IsCancellationRequested)
            {
                return null;
            }
            var octantCentre = new Vector3(
                (octant & 4) == 0 ? upper.X : lower.X,
                (octant & 2) == 0 ? upper.Y : lower.Y,
                (octant & 1) == 0 ? upper.Z : lower.Z);
            octants[octant] = new DeformChunk { chunkBounds = new Bounds(octantCentre, octantSize) };
            poolCount = Take(octants[octant], pool, poolCount);
        }
        TakeMiddlePlaneStrays(octants, pool, poolCount, new Bounds(centre, size));
        octants = [.. octants.Where(static c => c.vertexIndexes.Count > 0)];

        var kept = new List<DeformChunk>(octants.Length);
        var pieces = new List<DeformChunk>();
        foreach (var chunk in octants)
        {
            if (chunk.vertexIndexes.Count <= _maxVertsPerChunk)
            {
                kept.Add(chunk);
                continue;
            }
            if (Split(chunk, 1) is not { } split)
            {
                return null;
            }
            pieces.AddRange(split);
        }
        kept.AddRange(pieces);
        return kept;
    }

    /// <summary>The pieces that take the chunk's place: halves not split further, then the pieces of each split half.</summary>
    public List<DeformChunk>? SplitChunk(DeformChunk _chunkToSplit) => Split(_chunkToSplit, 1);

    private List<DeformChunk>? Split(DeformChunk chunk, int depth)
    {
        if (_cancel.IsCancellationRequested)
        {
            return null;
        }
        var size = chunk.chunkBounds.Size;
        var centre = chunk.chunkBounds.Centre;

        // Longest side; a tie goes to the earlier axis.
        float best = -1f;
        int axis = 0;
        for (int a = 0; a < 3; a++)
        {
            if (MathF.Abs(size[a]) > best)
            {
                best = size[a];
                axis = a;
            }
        }
        float length = best;
        // Halves a little over half as long overlap around the middle, so that no vertex falls between them.
        var halfSize = With(size, axis, length / 1.8f);
        var firstCentre = With(centre, axis, centre[axis] + length * 0.25f);
        var secondCentre = With(firstCentre, axis, firstCentre[axis] + length * -0.5f);
        var first = new DeformChunk { chunkBounds = new Bounds(firstCentre, halfSize) };
        var second = new DeformChunk { chunkBounds = new Bounds(secondCentre, halfSize) };

        var positions = _positions.Span;
        Vector3 min = first.chunkBounds.Min, max = first.chunkBounds.Max;
        foreach (int index in chunk.vertexIndexes)
        {
            (Inside(positions[index], min, max) ? first : second).vertexIndexes.Add(index);
        }

        var result = new List<DeformChunk>(2);
        List<DeformChunk>? firstPieces = null, secondPieces = null;
        if (MustSplit(first, depth) && (firstPieces = Split(first, depth + 1)) is null)
        {
            return null;
        }
        if (MustSplit(second, depth) && (secondPieces = Split(second, depth + 1)) is null)
        {
            return null;
        }
        AddUnlessEmpty(result, firstPieces is null ? first : null);
        AddUnlessEmpty(result, secondPieces is null ? second : null);
        result.AddRange(firstPieces ?? []);
        result.AddRange(secondPieces ?? []);
        return result;
    }

    private bool MustSplit(DeformChunk half, int depth) => half.vertexIndexes.Count > _maxVertsPerChunk && depth < MaxHalvingDepth;

    private static void AddUnlessEmpty(List<DeformChunk> result, DeformChunk? chunk)
    {
        if (chunk is { vertexIndexes.Count: > 0 })
        {
            result.Add(chunk);
        }
    }

    /// <summary>Moves the pooled indexes inside the chunk's box into the chunk, keeping the rest in order; returns the pool's new length.</summary>
    private int Take(DeformChunk chunk, int[] pool, int poolCount)
    {
        var positions = _positions.Span;
        Vector3 min = chunk.chunkBounds.Min, max = chunk.chunkBounds.Max;
        int left = 0;
        for (int i = 0; i < poolCount; i++)
        {
            int index = pool[i];
            if (Inside(positions[index], min, max))
            {
                chunk.vertexIndexes.Add(index);
            }
            else
            {
                pool[left++] = index;
            }
        }
        return left;
    }

    /// <summary>
    /// Rounding can leave gaps of a float step or two between the octants' boxes at the middle
    /// planes (and between them and the enlarged box). A vertex of the enlarged box that fell into
    /// one goes to the octant on its side of the middle, upper for a point in the gap as for a
    /// shared face; left out, it could never be dented.
    /// </summary>
    private void TakeMiddlePlaneStrays(DeformChunk[] octants, int[] pool, int poolCount, Bounds enlarged)
    {
        var positions = _positions.Span;
        var lowerMax = octants[7].chunkBounds.Max;
        for (int i = 0; i < poolCount; i++)
        {
            var p = positions[pool[i]];
            if (enlarged.Contains(p))
            {
                int octant = (p.X > lowerMax.X ? 0 : 4) | (p.Y > lowerMax.Y ? 0 : 2) | (p.Z > lowerMax.Z ? 0 : 1);
                octants[octant].vertexIndexes.Add(pool[i]);
            }
        }
    }

    /// <summary>As the box's contains test (faces inside), with its corners worked out once.</summary>
    private static bool Inside(Vector3 p, Vector3 min, Vector3 max) =>
        p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;

    private static Vector3 With(Vector3 v, int axis, float value)
    {
        v[axis] = value;
        return v;
    }
}
