using ChainDerby.Desktop.Input;

namespace ChainDerby.Desktop.Tests.Input;

public sealed class ShortClicksTests
{
    /// <summary>Each frame: polled state, presses counted since the poll, pointer over the window; and the state reported.</summary>
    [Theory]
    // A press and release between two polls: down for one frame, then up.
    [InlineData(new[] { false, false }, new[] { 1, 0 }, true, new[] { true, false })]
    // Outside the window (another window's click) it is not the game's.
    [InlineData(new[] { false, false }, new[] { 1, 0 }, false, new[] { false, false })]
    // A click the poll saw is reported as it was, not stretched.
    [InlineData(new[] { true, true, false, false }, new[] { 1, 0, 0, 0 }, true, new[] { true, true, false, false })]
    // Released and pressed again within one poll while held: it stays down.
    [InlineData(new[] { true, true }, new[] { 0, 1 }, true, new[] { true, true })]
    public void APressTheCountSawButThePollDidNot_IsHeldForOneFrame(bool[] polled, int[] presses, bool overWindow, bool[] reported)
    {
        var clicks = new ShortClicks();
        Assert.Equal(reported, polled.Select((down, i) => clicks.Apply(down, presses[i], overWindow)).ToArray());
    }
}
