/*
 * Checks lists of deform chunks for the deform tests, either that they share out all vertices of a
 * mesh exactly once or that two lists match in order, bounds and indexes.
 */
using ChainDerby.Game.deform;

namespace ChainDerby.Game.Tests.deform;

internal static class ChunkAssert
{
    public static void EveryIndexOnce(IReadOnlyList<DeformChunk> chunks, int vertexCount)
    {
        var seen = new int[vertexCount];
        foreach (var chunk in chunks)
        {
            Assert.NotEmpty(chunk.vertexIndexes);
            foreach (int index in chunk.vertexIndexes)
            {
                seen[index]++;
            }
        }
        // A count of 0 means a vertex was lost and 2 or more that chunks overlap; only the first
        // ten are printed.
        int[] wrong = [.. Enumerable.Range(0, vertexCount).Where(i => seen[i] != 1)];
        Assert.True(wrong.Length == 0, $"vertices not in exactly one chunk: {string.Join(", ", wrong.Take(10))}");
    }

    public static void Same(IReadOnlyList<DeformChunk> expected, IReadOnlyList<DeformChunk> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.Equal(expected[i].chunkBounds, actual[i].chunkBounds);
            Assert.Equal(expected[i].vertexIndexes, actual[i].vertexIndexes);
        }
    }
}
