/*
 * Looks up paths from a panel in a small tree where Card holds Stats and an inactive Hidden, each
 * with a child named Value. The first name must be a direct child, so "Stats" alone finds nothing,
 * and neither does an empty path.
 */
using ChainDerby.Engine.Core;

namespace ChainDerby.Engine.Tests.Core;

public sealed class ObjectPathTests
{
    [Theory]
    [InlineData("Card", "Card")]
    [InlineData("Card/Stats/Value", "Value")]
    [InlineData("Card/Hidden/Value", "Value")]
    [InlineData("Card/Stats/Nothing", null)]
    [InlineData("Stats", null)]
    [InlineData("", null)]
    public void Find_WalksAPathOfChildNames_InactiveOnesIncluded(string path, string? found)
    {
        var world = new TestWorld();
        var panel = world.Scene.CreateObject("Panel");
        var card = world.Scene.CreateObject("Card", panel.Transform);
        world.Scene.CreateObject("Value", world.Scene.CreateObject("Stats", card.Transform).Transform);
        var hidden = world.Scene.CreateObject("Hidden", card.Transform);
        world.Scene.CreateObject("Value", hidden.Transform);
        hidden.Active = false;

        Assert.Equal(found, panel.Transform.Find(path)?.SceneObject.Name);
        // Comparing full paths tells the two Value objects apart, which their names cannot.
        Assert.Equal(found is null ? null : "Panel/" + path, panel.Transform.Find(path)?.SceneObject.Path);
    }
}
