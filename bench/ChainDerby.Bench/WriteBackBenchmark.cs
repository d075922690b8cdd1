using BenchmarkDotNet.Attributes;

namespace ChainDerby.Bench;

/// <summary>
/// The main thread's share of one dent on the shipped car body: the dent, its write-back (positions,
/// triangles, normals, box, tangents) and starting the set-up and bake workers. One dent per
/// iteration, the workers finished outside the measurement, as between two hits in play.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 40, invocationCount: 1)]
public class WriteBackBenchmark
{
    private DeformBody _body = null!;

    [GlobalSetup]
    public void Setup() => _body = new DeformBody(BenchBodies.ShippedCar(), reach: 0.8f, useChunking: true, useThreading: true, collider: true);

    [IterationSetup]
    public void Undent() => _body.Restore();

    [IterationCleanup]
    public void FinishWorkers() => _body.Runtime.Workers.JoinAll();

    [Benchmark]
    public void DentAndWriteBack() => _body.Dent();
}
