/*
 * Feeds FrameClock made-up times and checks the length it gives each frame, or null while paused.
 */
using ChainDerby.Desktop.Hosting;

namespace ChainDerby.Desktop.Tests.Hosting;

public sealed class FrameClockTests
{
    [Fact]
    public void Frames_GetTheRealTimeElapsed_NoneRunWhilePaused_AndTheFirstAfterGetsOneTargetFrame()
    {
        var clock = new FrameClock(10.0);

        Assert.Equal(0.02, clock.Next(10.02, 60)!.Value, 9);
        clock.TogglePause();
        Assert.Null(clock.Next(11.0, 60));
        Assert.Null(clock.Next(25.0, 60));
        clock.TogglePause();
        // The 29.98 s since 10.02 are dropped for 1/30 s, and the next frame counts from 40.0.
        Assert.Equal(1.0 / 30, clock.Next(40.0, 30)!.Value, 9);
        Assert.Equal(0.05, clock.Next(40.05, 30)!.Value, 9);
    }

    [Fact]
    public void ResumingWithoutATargetRate_GivesOneSixtiethOfASecond()
    {
        var clock = new FrameClock(0.0);
        clock.TogglePause();
        clock.TogglePause();

        // A target of 0 has no period to use.
        Assert.Equal(1.0 / 60, clock.Next(5.0, 0)!.Value, 9);
    }
}
