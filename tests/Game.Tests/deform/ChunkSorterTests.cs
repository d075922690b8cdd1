/*
 * Checks how ChunkSorter divides a mesh's vertices into chunks: first by the octants of the
 * bounding box, then by halving any chunk that holds more than the limit. A property test runs the
 * whole set-up on random meshes, and fixed cases cover repeated points, rounding at the middle,
 * flat meshes and cancellation. SplitChunk is also called directly with small boxes whose halves
 * can be worked out by hand. Most tests go through Sort and then ChunkAssert, which proves that no
 * vertex is lost or shared.
 */
using System.Numerics;
using ChainDerby.Engine.Maths;
using ChainDerby.Game.deform;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;

namespace ChainDerby.Game.Tests.deform;

public class ChunkSorterTests
{
    /// <summary>Positions on a coarse grid (so many share a point), sometimes flat on one axis, and a chunk limit.</summary>
    public sealed record SortCase(Vector3[] Positions, int MaxVertsPerChunk)
    {
        public override string ToString() => $"{Positions.Length} vertices, limit {MaxVertsPerChunk}: {string.Join(" ", Positions.Take(12))}";
    }

    /// <summary>
    /// Few cells with many vertices force repeats: one cell allows two values per axis, so at most
    /// 8 distinct points for up to 400 vertices. A flatAxis of -1 leaves the mesh solid.
    /// </summary>
    private static readonly Gen<SortCase> Cases =
        from cells in Gen.Choose(1, 12)
        from spacing in Gen.Elements(0.1f, 1f, 3.7f)
        from flatAxis in Gen.Choose(-1, 2)
        from count in Gen.Choose(1, 400)
        from coordinates in Gen.ArrayOf(Gen.Choose(0, cells), count * 3)
        from limit in Gen.Choose(1, 40)
        select new SortCase(
            [.. Enumerable.Range(0, count).Select(i =>
            {
                var p = new Vector3(coordinates[3 * i], coordinates[3 * i + 1], coordinates[3 * i + 2]) * spacing - new Vector3(2.5f);
                if (flatAxis >= 0)
                {
                    p[flatAxis] = 0.25f;
                }
                return p;
            })],
            limit);

    [Property(MaxTest = 300)]
    public Property ChunkSetUp_KeepsItsInvariants_OnRandomMeshes() => Prop.ForAll(Cases.ToArbitrary(), sortCase =>
    {
        var chunks = Sort(sortCase.Positions, sortCase.MaxVertsPerChunk);

        // This has to come first, because it also proves that no chunk is empty and the octant
        // check below reads each chunk's first index.
        ChunkAssert.EveryIndexOnce(chunks, sortCase.Positions.Length);
        foreach (var chunk in chunks.Where(c => c.vertexIndexes.Count > sortCase.MaxVertsPerChunk))
        {
            // A chunk may exceed the limit only when all its vertices share one position, since no
            // halving can part them.
            Assert.Single(chunk.vertexIndexes.Select(i => sortCase.Positions[i]).Distinct());
        }
        AssertOctantsThenPieces(sortCase.Positions, chunks);
    });

    [Fact]
    public void ManyVerticesAtOnePosition_StayOneChunk_AndTheSetUpEnds()
    {
        // The last point lies 0.01 from the 500 equal ones, so halving must go on until it is
        // parted from them and then stop, although 500 is still far above the limit of 10.
        Vector3[] positions = [.. Enumerable.Repeat(new Vector3(0.3f, 0.3f, 0.3f), 500), new(1, 1, 1), new(-1, -1, -1), new(0.31f, 0.3f, 0.3f)];

        var chunks = Sort(positions, 10);

        ChunkAssert.EveryIndexOnce(chunks, positions.Length);
        Assert.Contains(chunks, c => c.vertexIndexes.SequenceEqual(Enumerable.Range(0, 500)));
    }

    [Fact]
    public void VerticesAroundTheMiddlePlane_AreAllSorted_ThoughRoundingOpensAGapBetweenOctants()
    {
        // A box whose octant boxes leave floats between them at the middle: -0.6337216 < x < -0.6337217.
        var min = new Vector3(-3.4615011f);
        var max = new Vector3(2.194058f);
        var middle = (min + max) * 0.5f;
        // The two corners are included so that the bounds computed from the positions are exactly
        // this box.
        var positions = new List<Vector3> { min, max };
        float x = middle.X;
        for (int i = 0; i < 8; i++)
        {
            x = MathF.BitDecrement(x);
        }
        // The sixteen values run from eight floats below the middle to seven above it, and each is
        // used on all three axes. A vertex falling between the octant boxes would be counted zero
        // times.
        for (int i = 0; i < 16; i++, x = MathF.BitIncrement(x))
        {
            positions.Add(new Vector3(x));
        }

        // The limit of 100 exceeds the 18 vertices, so only the octant step is at work.
        var chunks = Sort([.. positions], 100);

        ChunkAssert.EveryIndexOnce(chunks, positions.Count);
    }

    [Fact]
    public void FlatMesh_KeepsNoThickness_AndFillsAtMostFourOctants()
    {
        Vector3[] positions = [.. from x in Enumerable.Range(0, 10) from z in Enumerable.Range(0, 10) select new Vector3(x, 2f, z)];

        var chunks = Sort(positions, int.MaxValue);

        // With no extent on y, only x and z can divide the vertices, which gives 2 * 2 octants at
        // most.
        Assert.InRange(chunks.Count, 1, 4);
        Assert.All(chunks, c => Assert.Equal(0f, c.chunkBounds.Size.Y));
        ChunkAssert.EveryIndexOnce(chunks, positions.Length);
    }

    [Theory]
    [InlineData(2f, 4f, 4f, 1)]
    [InlineData(4f, 4f, 2f, 0)]
    [InlineData(1f, 1f, 4f, 2)]
    public void SplitChunk_HalvesTheLongestSide_TiesToTheEarlierAxis(float x, float y, float z, int axis)
    {
        var size = new Vector3(x, y, z);
        var along = Vector3.Zero;
        along[axis] = 1f;
        // L = 4: the first half reaches L/36 below the middle.
        Vector3[] positions = [Vector3.Zero, along * -0.1f, along * -0.2f, along * 1.9f];
        var chunk = new DeformChunk { chunkBounds = new Bounds(Vector3.Zero, size), vertexIndexes = [0, 1, 2, 3] };

        // Each half is 4 / 1.8 = 2.22 long and centred 1 from the middle, so the two overlap
        // between -0.11 and 0.11. Vertices 0 and 1 lie in both and go to the first half; -0.2 is
        // only in the second.
        var halves = new ChunkSorter(positions, true, 3, default).SplitChunk(chunk)!;

        var halfSize = size;
        halfSize[axis] = 4f / 1.8f;
        Assert.Equal(2, halves.Count);
        Assert.Equal(new Bounds(along, halfSize), halves[0].chunkBounds);
        Assert.Equal(new Bounds(-along, halfSize), halves[1].chunkBounds);
        Assert.Equal([0, 1, 3], halves[0].vertexIndexes);
        Assert.Equal([2], halves[1].vertexIndexes);
    }

    [Fact]
    public void SplitChunk_DropsAnEmptyHalf_AndPlacesPiecesAfterTheHalvesKeptWhole()
    {
        // Three vertices high up on y and two low: the first half is split again, the second kept whole.
        Vector3[] positions = [new(0, 1.9f, 0), new(0, 1.5f, 0.9f), new(0, 1.5f, -0.9f), new(0, -1.9f, 0), new(0, -1.5f, 0)];
        var chunk = new DeformChunk { chunkBounds = new Bounds(Vector3.Zero, new Vector3(1, 4, 2)), vertexIndexes = [0, 1, 2, 3, 4] };

        // The upper half is 2.22 tall, so y is still its longest side, but halving it leaves all
        // three vertices in the top part and the empty one is dropped. The next cut is along z and
        // parts vertex 2 from 0 and 1.
        var pieces = new ChunkSorter(positions, true, 2, default).SplitChunk(chunk)!;

        Assert.Equal([3, 4], pieces[0].vertexIndexes);
        Assert.All(pieces, p => Assert.NotEmpty(p.vertexIndexes));
        // The indexes are sorted before comparing, so the order among the smaller pieces is left
        // open.
        Assert.Equal([0, 1, 2], pieces.Skip(1).SelectMany(p => p.vertexIndexes).Order());
    }

    [Fact]
    public void CancelledSetUp_YieldsNoList()
    {
        var cancelled = new CancellationToken(canceled: true);
        var positions = TestMeshes.Sphere().VertexData;

        // A cancelled set-up returns null, so a caller cannot take a half-sorted list for a
        // finished one.
        Assert.Null(new ChunkSorter(positions, true, 100, default, cancelled).ChunkSetUp(Bounds.Of(positions.Span)));
    }

    private static List<DeformChunk> Sort(Vector3[] positions, int maxVertsPerChunk) =>
        new ChunkSorter(positions, true, maxVertsPerChunk, default).ChunkSetUp(Bounds.Of(positions))!;

    /// <summary>Unsplit octant chunks come first in octant order, then the pieces of each halved octant, octant by octant.</summary>
    private static void AssertOctantsThenPieces(Vector3[] positions, List<DeformChunk> chunks)
    {
        // Sorting again with no effective limit gives the plain octants, which serve as the
        // reference for every chunk of the limited sort.
        var octants = Sort(positions, int.MaxValue);
        var octantOf = new int[positions.Length];
        for (int o = 0; o < octants.Count; o++)
        {
            foreach (int index in octants[o].vertexIndexes)
            {
                octantOf[index] = o;
            }
        }
        var order = new List<(int Octant, bool Whole)>();
        foreach (var chunk in chunks)
        {
            int octant = octantOf[chunk.vertexIndexes[0]];
            Assert.All(chunk.vertexIndexes, i => Assert.Equal(octant, octantOf[i]));
            // Halving changes a chunk's box, so bounds equal to the octant's mark a chunk that was
            // kept whole.
            order.Add((octant, chunk.chunkBounds == octants[octant].chunkBounds));
        }
        int firstPiece = order.FindIndex(o => !o.Whole);
        var whole = firstPiece < 0 ? order : order[..firstPiece];
        var pieces = firstPiece < 0 ? [] : order[firstPiece..];
        Assert.All(pieces, p => Assert.False(p.Whole));
        // Comparing with the sorted copy checks for rising order and allows repeats, which the
        // pieces need because one octant yields several.
        Assert.Equal(whole.Select(w => w.Octant).Order(), whole.Select(w => w.Octant));
        Assert.Equal(pieces.Select(p => p.Octant).Order(), pieces.Select(p => p.Octant));
        // An octant is either kept whole or replaced by its pieces; appearing in both groups would
        // mean the halved chunk was left in the list.
        Assert.Empty(whole.Select(w => w.Octant).Intersect(pieces.Select(p => p.Octant)));
    }
}
