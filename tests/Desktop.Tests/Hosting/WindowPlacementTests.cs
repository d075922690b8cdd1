using System.Numerics;
using ChainDerby.Desktop.Hosting;
using Place = ChainDerby.Desktop.Hosting.WindowPlacement.Place;

namespace ChainDerby.Desktop.Tests.Hosting;

public sealed class WindowPlacementTests
{
    // Two screens side by side: 1920x1080 at the origin and 1280x1024 to its right.
    private static readonly (Vector2, Vector2)[] TwoScreens = [(Vector2.Zero, new Vector2(1920, 1080)), (new Vector2(1920, 0), new Vector2(1280, 1024))];

    [Theory]
    // x y width height monitor: where it was saved, then where it opens
    [InlineData("100 80 1280 720 0", "100 80 1280 720 0")]
    [InlineData("2000 100 1024 768 1", "2000 100 1024 768 1")]
    // Half off its screen's right edge: moved back on.
    [InlineData("1500 500 1280 720 0", "640 360 1280 720 0")]
    // On a screen that is gone: the first one takes it.
    [InlineData("4000 100 800 600 2", "1120 100 800 600 0")]
    // Larger than its screen: shrunk to it, at its corner.
    [InlineData("1900 -50 1600 1200 1", "1920 0 1280 1024 1")]
    // Smaller than the game opens: grown to the smallest window.
    [InlineData("10 10 20 20 0", "10 10 160 120 0")]
    public void ASavedPlace_IsMovedOntoAScreenThatIsThere_AndFitted(string saved, string expected)
    {
        Assert.Equal(Parse(expected), WindowPlacement.OnAScreen(Parse(saved), TwoScreens));
    }

    [Fact]
    public void OnlyThePlayersOwnRuns_KeepTheWindowsPlace()
    {
        Assert.True(new LaunchOptions().KeepsWindowPlace);
        Assert.False(new LaunchOptions { SizeChosen = true }.KeepsWindowPlace);
        Assert.False(new LaunchOptions { Frames = 3 }.KeepsWindowPlace);
        Assert.False(new LaunchOptions { BenchFrames = 600 }.KeepsWindowPlace);
        Assert.False(new LaunchOptions { Replay = "run.replay" }.KeepsWindowPlace);
    }

    private static Place Parse(string place)
    {
        int[] v = [.. place.Split(' ').Select(int.Parse)];
        return new Place(v[0], v[1], v[2], v[3], v[4]);
    }
}
