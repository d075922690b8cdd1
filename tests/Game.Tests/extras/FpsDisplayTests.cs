/*
 * Feeds FPSDisplay steady frames of 0.02 s and checks the text it writes, with and without the
 * median and in slow motion.
 */
using ChainDerby.Engine.Ui;
using ChainDerby.Game.extras;

namespace ChainDerby.Game.Tests.extras;

public class FpsDisplayTests
{
    /// <summary>
    /// The frame counts just pass half a second of scaled time: 26 x 0.02 = 0.52 and 126 x 0.004 =
    /// 0.504. The rate shown is still the real one.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 26, "50.00 FPS (20.0 ms)")]
    [InlineData(true, 1f, 26, "0.25 FPS (4000.0 ms)")]
    [InlineData(false, 0.2f, 126, "50.00 FPS (20.0 ms)")]
    public void Label_ShowsTheRealRateOfASteadyFiftyFramesASecond(bool showMedian, float timeScale, int frames, string expected)
    {
        var world = new TestWorld();
        var display = world.Scene.CreateObject("Fps").Add<FPSDisplay>();
        display.showMedian = showMedian;
        var label = display.Get<TextLabel>()!;
        label.Text = "waiting";
        world.Runtime.Time.TimeScale = timeScale;
        world.Runtime.RunFrame(0.02, default);
        Assert.Equal("waiting", label.Text);
        for (int i = 1; i < frames; i++)
        {
            world.Runtime.RunFrame(0.02, default);
        }
        Assert.Equal(expected, label.Text);
    }
}
