using BenchmarkDotNet.Attributes;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Scenes;
using ChainDerby.Game;

namespace ChainDerby.Bench;

/// <summary>
/// A shipped level built from its files and switched to, as RETRY, the menu's Restart or NEXT do
/// inside a frame: again from a source that loaded it before (its content kept), and first from a
/// new source (every file read, every template built, every mesh generated and baked).
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBenchmark
{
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
    public void NewRuntime() =>
        _runtime = new Runtime(new RuntimeOptions { Scenes = new SceneFileSource(ShippedLevel.FindContent(), [GameAssembly.Assembly]), Seed = 1 });

    [Benchmark]
    public Scene Reload() => _runtime.LoadSceneNow(Scene);

    [Benchmark]
    [InvocationCount(1)]
    public Scene FirstLoad() => _runtime.LoadSceneNow(Scene);
}
