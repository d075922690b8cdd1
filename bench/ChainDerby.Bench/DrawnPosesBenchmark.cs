using BenchmarkDotNet.Attributes;
using ChainDerby.Desktop.Rendering;

namespace ChainDerby.Bench;

/// <summary>
/// What drawing between engine frames costs on the busiest shipped level, a second into play: a
/// present's scene walk on the last engine frame's poses (as every present walked before) and
/// between the last two, and the walk after each engine frame that records the moving objects'
/// poses. A present faster than 60 pays the second where it paid a whole engine frame before.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class DrawnPosesBenchmark
{
    private readonly DrawList _list = new();
    private ShippedLevel _level = null!;
    private EnginePoses _poses = null!;
    private SceneWalker _walker = null!;
    private StaticBatch _batch = null!;

    [GlobalSetup]
    public void Setup()
    {
        _level = new ShippedLevel();
        _level.Restart(frames: 60);
        _poses = new EnginePoses();
        _walker = new SceneWalker(_poses);
        _batch = new StaticBatch();
        _walker.Record(_level.Scene);
        _level.Frame();
        _walker.Record(_level.Scene);
    }

    [Benchmark(Baseline = true)]
    public void WalkOnTheLastFrame()
    {
        _poses.Fraction = 1f;
        _walker.Walk(_level.Scene, _batch, collectStill: false, _list);
    }

    [Benchmark]
    public void WalkBetweenTheLastTwo()
    {
        _poses.Fraction = 0.5f;
        _walker.Walk(_level.Scene, _batch, collectStill: false, _list);
    }

    [Benchmark]
    public void RecordAfterAnEngineFrame() => _walker.Record(_level.Scene);
}
