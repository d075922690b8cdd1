using BenchmarkDotNet.Attributes;

namespace ChainDerby.Bench;

/// <summary>
/// Steady play on the busiest shipped level, headless: one 60 Hz frame with every behaviour and
/// the physics, and the physics-step hooks of the scene on their own (the cars' must allocate
/// nothing). Each iteration starts from a level played for a second, so a wreck or a win
/// never leaves the measured frames idle; the Allocated column is the managed allocation per frame.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(FramesPerIteration)]
public class LevelFrameBenchmark
{
    private const int FramesPerIteration = 1200;
    private ShippedLevel _level = null!;

    [GlobalSetup]
    public void Setup() => _level = new ShippedLevel();

    [IterationSetup(Target = nameof(Frame))]
    public void StartPlaying() => _level.Restart(frames: 60);

    [GlobalSetup(Target = nameof(PhysicsStepHooks))]
    public void SetupHooks()
    {
        Setup();
        _level.Restart(frames: 60);
        _level.Runtime.Time.InFixedStep = true;
    }

    [Benchmark]
    public void Frame() => _level.Frame();

    [Benchmark]
    public void PhysicsStepHooks() => _level.Scene.RunPhysicsStepHooks();
}
