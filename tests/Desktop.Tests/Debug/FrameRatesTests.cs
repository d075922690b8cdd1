/*
 * Feeds a steady pattern of presents to the rate counter and checks that drawn and engine frames
 * are measured separately.
 */
using ChainDerby.Desktop.Debug;

namespace ChainDerby.Desktop.Tests.Debug;

public sealed class FrameRatesTests
{
    [Theory]
    // The engine frames each present ran, over and over: 5 in 12 presents at 144, 2 a present at 30.
    [InlineData(144, new[] { 1, 0, 1, 0, 1, 0, 0, 1, 0, 1, 0, 0 })]
    [InlineData(240, new[] { 1, 0, 0, 0 })]
    [InlineData(30, new[] { 2 })]
    public void PresentsAndEngineFrames_AreCountedApart_OverTheLastPresents(int presentRate, int[] engineFrames)
    {
        // The window of 60 presents holds whole patterns. At 144 that is five patterns with 25
        // engine frames in 60/144 s, which makes 60 a second.
        var rates = new FrameRates(presents: 60);
        for (int i = 0; i < 600; i++)
        {
            rates.Record(1.0 / presentRate, engineFrames[i % engineFrames.Length]);
        }

        Assert.Equal(presentRate, rates.PresentsPerSecond, 6);
        Assert.Equal(60.0, rates.EngineFramesPerSecond, 6);
        Assert.StartsWith($"FPS {presentRate:F1} drawn, 60.0 engine", rates.ToString());
    }
}
