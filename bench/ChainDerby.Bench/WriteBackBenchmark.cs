using BenchmarkDotNet.Attributes;
using ChainDerby.Engine.Core;

namespace ChainDerby.Bench;

/// <summary>
/// The main thread's share of one dent on the shipped car body. In the frame of the hit: the dent
/// and handing its positions to the write-back worker (normals, tangents and box are made there).
/// At the next frame's start: installing that shape and starting the set-up and bake workers; in the
/// frame after, handing the bake to the collider. One dent per iteration, the workers finished
/// outside the measurement, as between two hits in play.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 40, invocationCount: 1)]
public class WriteBackBenchmark
{
    private DeformBody _body = null!;

    [GlobalSetup]
    public void Setup() => _body = new DeformBody(BenchBodies.ShippedCar(), reach: 0.8f, useChunking: true, useThreading: true, collider: true);

    [IterationSetup(Target = nameof(DentAndHandOff))]
    public void Undent() => _body.Restore();

    /// <summary>A dent whose shape its worker has made, waiting to be installed.</summary>
    [IterationSetup(Target = nameof(InstallShape))]
    public void DentAndWait()
    {
        _body.Restore();
        _body.Dent();
        _body.Deformer.shapeThread?.Join();
    }

    /// <summary>An installed dent whose collision bake its worker has made, waiting to be handed over.</summary>
    [IterationSetup(Target = nameof(HandOverBake))]
    public void InstallAndWait()
    {
        DentAndWait();
        _body.Runtime.Workers.Deliver();
        _body.Runtime.Workers.JoinAll();
    }

    /// <summary>Every worker finished and its result handed over, so that none is left for the next measurement.</summary>
    [IterationCleanup]
    public void FinishWorkers()
    {
        _body.Runtime.Workers.JoinAll();
        _body.Runtime.Workers.Deliver();
        _body.Runtime.Workers.JoinAll();
        _body.Runtime.Workers.Deliver();
    }

    [Benchmark]
    public void DentAndHandOff() => _body.Dent();

    [Benchmark]
    public void InstallShape() => _body.Runtime.Workers.Deliver();

    /// <summary>The frame after: the bake kept and handed to the collider, whose hull shape is made here, on the main thread.</summary>
    [Benchmark]
    public void HandOverBake() => _body.Runtime.RunFrame(HeadlessLoop.FrameLength, default);
}
