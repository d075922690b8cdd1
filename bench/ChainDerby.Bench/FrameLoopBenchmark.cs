/*
 * Times one HeadlessLoop frame over a scene whose behaviours have empty hooks, so the cost is the
 * engine's and not game work; Setup loads the scene and runs ten frames before IdleFrame is
 * measured.
 */
using BenchmarkDotNet.Attributes;
using ChainDerby.Engine.Core;

namespace ChainDerby.Bench;

/// <summary>The engine's own cost of a frame: an idle scene of 100 objects with a behaviour each.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private sealed class Idle : Behaviour
    {
        protected internal override void OnFrame() { }
        protected internal override void OnPhysicsStep() { }
    }

    private HeadlessLoop _loop = null!;

    [GlobalSetup]
    public void Setup()
    {
        var scenes = new SceneCatalog().Add("idle", scene =>
        {
            for (int i = 0; i < 100; i++)
            {
                var parent = scene.CreateObject($"object {i}");
                parent.Add<Idle>();
                // Children get no behaviour: the scene ends up with 200 objects, 100 of them with
                // an Idle.
                scene.CreateObject($"child {i}", parent.Transform);
            }
        });
        var runtime = new Runtime(new RuntimeOptions { Scenes = scenes });
        runtime.LoadSceneNow(0);
        _loop = new HeadlessLoop(runtime);
        _loop.Frames(10);
    }

    [Benchmark]
    public void IdleFrame() => _loop.Frame();
}
