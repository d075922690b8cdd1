/*
 * Checks how EngineFrameClock turns the times of presents into a number of engine frames to run,
 * at 60 a second throughout. Due is called with rising times, since each answer depends on the
 * calls before it; while the clock runs, Fraction then tells how far the last call lies past the
 * latest frame, in frame periods.
 */
using ChainDerby.Desktop.Hosting;

namespace ChainDerby.Desktop.Tests.Hosting;

public sealed class EngineFrameClockTests
{
    [Theory]
    [InlineData(30, 119, 2, 0f)]
    [InlineData(60, 120, 1, 0f)]
    [InlineData(120, 120, 1, 0.5f)]
    [InlineData(144, 120, 1, 0.583f)]
    [InlineData(240, 120, 1, 0.75f)]
    public void Presents_RunSixtyEngineFramesASecond_WhateverTheirRate(int presentRate, int frames, int mostPerStep, float lastFraction)
    {
        var clock = new EngineFrameClock(0.0);
        var perStep = new List<int>();
        for (int step = 0; step < presentRate * 2; step++)
        {
            perStep.Add(clock.Due(step / (double)presentRate, 60));
        }

        // Frames fall due at 0, 1/60, 2/60...: those due by the last step, at 2 s less one present, have run.
        Assert.Equal(frames, perStep.Sum());
        Assert.Equal(mostPerStep, perStep.Max());
        // At 144 Hz the last step is at 287/144 s and the latest frame at 119/60 s: 0.00972 s
        // apart, times 60, is 0.583.
        Assert.Equal(lastFraction, clock.Fraction, 2);
    }

    [Fact]
    public void ASlowPresent_RunsAtMostFourFrames_ThenFallsBehind_RatherThanCatchingUp()
    {
        var clock = new EngineFrameClock(0.0);
        Assert.Equal(1, clock.Due(0.0, 60));

        // 30 more frames are due by 0.5 s. The clock runs its maximum, drops the rest and starts
        // its grid again at 0.5.
        Assert.Equal(EngineFrameClock.MaxFramesPerStep, clock.Due(0.5, 60));
        Assert.Equal(0f, clock.Fraction);
        Assert.Equal(0, clock.Due(0.51, 60));
        Assert.Equal(1, clock.Due(0.5 + 1.0 / 60, 60));
    }

    [Fact]
    public void WhilePaused_NoneFallDue_AndTheFirstAfterRunsAtOnce_StartingTheGridThere()
    {
        var clock = new EngineFrameClock(0.0);
        clock.Due(0.0, 60);
        clock.TogglePause();
        Assert.Equal(0, clock.Due(5.0, 60));
        Assert.Equal(1f, clock.Fraction);
        clock.TogglePause();

        Assert.Equal(1, clock.Due(30.0, 60));
        Assert.Equal(0, clock.Due(30.01, 60));
        // 0.01 s past the new grid's start is 0.01 * 60 = 0.6 of a frame.
        Assert.Equal(0.6f, clock.Fraction, 3);
        Assert.Equal(1, clock.Due(30.0 + 1.0 / 60, 60));
    }
}
