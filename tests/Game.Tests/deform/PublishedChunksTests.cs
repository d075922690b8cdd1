/*
 * Checks that PublishedChunks accepts a chunk list only from the set-up begun last, while readers
 * keep the list already published.
 */
using ChainDerby.Game.deform;

namespace ChainDerby.Game.Tests.deform;

public class PublishedChunksTests
{
    [Fact]
    public void SupersededSetUp_CannotPublish_BeforeOrAfterTheNewestDoes()
    {
        var slot = new PublishedChunks();
        List<DeformChunk> older = [new()], newer = [new()];
        int first = slot.Begin();
        int second = slot.Begin();

        Assert.False(slot.TryPublish(first, older));
        // The refused list leaves no trace, so readers see no chunks until the second set-up
        // publishes.
        Assert.Empty(slot.Chunks);
        Assert.True(slot.TryPublish(second, newer));
        Assert.False(slot.TryPublish(first, older));
        Assert.Same(newer, slot.Chunks);
        Assert.Equal(second, slot.NewestSetUp);
    }

    [Fact]
    public void BeginningASetUp_KeepsThePublishedListForReaders()
    {
        var slot = new PublishedChunks();
        List<DeformChunk> list = [new()];
        slot.TryPublish(slot.Begin(), list);

        // Begun and not published, as while a worker is still sorting.
        slot.Begin();

        Assert.Same(list, slot.Chunks);
    }
}
