/*
 * Checks that loading a scene by a name listed twice picks the earliest entry, so "arena" gives
 * index 0, not 2.
 */
using ChainDerby.Engine.Core;

namespace ChainDerby.Engine.Tests.Core;

public sealed class SceneListTests
{
    [Fact]
    public void LoadByName_TakesTheFirstListedSceneOfThatName()
    {
        var world = new TestWorld(new SceneCatalog().Add("arena", _ => { }).Add("other", _ => { }).Add("arena", _ => { }));

        Assert.Equal(0, world.Runtime.LoadSceneNow("arena").ListIndex);
        Assert.Equal(1, world.Runtime.LoadSceneNow("other").ListIndex);
    }
}
