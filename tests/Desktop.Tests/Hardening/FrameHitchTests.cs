using System.Numerics;
using ChainDerby.Engine.Core;

namespace ChainDerby.Desktop.Tests.Hardening;

/// <summary>A frame that arrives two seconds late in the middle of play on a shipped level.</summary>
public sealed class FrameHitchTests : IDisposable
{
    private const double Hitch = 2.0;

    // Faster than anything in play moves: a body past it has been flung by the solver.
    private const float MaxSpeed = 400f;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TwoSecondHitch_RunsAtMostEightCappedSteps_AndNothingExplodes(int level)
    {
        var game = new ShippedGame(_folder.Path, level);
        game.Click("HUD/StartPanel");
        game.Loop.Input = new InputFrame { Pointer = new Vector2(640f, 360f), Button0 = true };
        game.Frames(60);
        game.Loop.Input.Pointer.X += 120f;
        game.Frames(60);
        var counter = game.Scene.CreateObject("Steps").Add<StepCounter>();
        game.Frames(1);
        var time = game.Runtime.Time;
        int before = counter.Steps;
        double clock = time.ScaledTime;
        // The camera's slow-motion look may change the scale during the frame; the frame starts with this one.
        float scale = time.TimeScale;

        ((ManualClock)game.Runtime.Clock).Advance(Hitch);
        game.Runtime.RunFrame(Hitch, game.Loop.Input);

        Assert.Equal(Engine.Core.Time.MaxFrameTime * scale, time.FrameTime, 1e-5f);
        Assert.Equal(time.FrameTime, time.ScaledTime - clock, 1e-5);
        int steps = counter.Steps - before;
        Assert.InRange(steps, 1, Runtime.MaxFixedStepsPerFrame);
        if (time.FrameTime >= Runtime.MaxFixedStepsPerFrame * time.FixedStep)
        {
            Assert.Equal(Runtime.MaxFixedStepsPerFrame, steps);
        }
        // What the cap dropped is gone for good: less than one step is left over.
        Assert.InRange(time.FixedStepFraction, 0f, 0.99999f);
        WorldChecks.AssertSound(game.Scene, $"level scene {level}, after the hitch", MaxSpeed);
        for (int frame = 1; frame <= 120; frame++)
        {
            int start = counter.Steps;
            game.Loop.Frame();
            // No frame after it catches up: each runs only the steps of its own time.
            Assert.InRange(counter.Steps - start, 0, (int)(time.FrameTime / time.FixedStep) + 1);
            WorldChecks.AssertSound(game.Scene, $"level scene {level}, frame {frame} after the hitch", MaxSpeed);
        }
        WorldChecks.AssertCarsInsideTheWalls(game.Scene, $"level scene {level}, two seconds after the hitch");
        Assert.True(game.Manager.gameIsStarted);
        Assert.Empty(game.ErrorLines);
    }
}
