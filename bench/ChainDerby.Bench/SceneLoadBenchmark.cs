using BenchmarkDotNet.Attributes;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Scenes;
using ChainDerby.Game;

namespace ChainDerby.Bench;

/// <summary>
/// A shipped level built from its files and switched to, as RETRY, the menu's Restart or NEXT do
/// inside a frame: again from a source that loaded it before (its content kept), first from a new
/// source (every file read, every template built, every mesh generated and baked), and as NEXT from
/// the level before it, which the source prepared it during, a piece a frame, as the game does.
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBenchmark
{
    // Far more pieces than a shipped level's preparation takes.
    private const int PreparationSteps = 1000;

    private SceneFileSource _source = null!;
    private Runtime _runtime = null!;

    [Params("level4", "level1")]
    public string Scene { get; set; } = "";

    [GlobalSetup(Target = nameof(Reload))]
    public void LoadOnce()
    {
        NewRuntime();
        _runtime.LoadSceneNow(Scene);
    }

    [IterationSetup(Target = nameof(FirstLoad))]
    public void NewRuntime()
    {
        _source = new SceneFileSource(ShippedLevel.FindContent(), [GameAssembly.Assembly]);
        _runtime = new Runtime(new RuntimeOptions { Scenes = _source, Seed = 1 });
    }

    [IterationSetup(Target = nameof(NextPrepared))]
    public void PlayTheLevelBefore()
    {
        NewRuntime();
        var levels = _source.ListedScenes.ToList();
        _runtime.LoadSceneNow(levels[(levels.IndexOf(Scene) + levels.Count - 1) % levels.Count]);
        for (int i = 0; i < PreparationSteps; i++)
        {
            _source.Prepare(Scene);
        }
    }

    [Benchmark]
    public Scene Reload() => _runtime.LoadSceneNow(Scene);

    [Benchmark]
    [InvocationCount(1)]
    public Scene FirstLoad() => _runtime.LoadSceneNow(Scene);

    [Benchmark]
    [InvocationCount(1)]
    public Scene NextPrepared() => _runtime.LoadSceneNow(Scene);
}
