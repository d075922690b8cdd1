using BenchmarkDotNet.Attributes;

namespace ChainDerby.Bench;

/// <summary>
/// Six local dents (reach a tenth of the length) spread over the shipped car body, visiting the
/// chunks in reach against scanning every vertex (chunking off). The write-back is left out (no mesh to write to), and the positions
/// are put back before the dents, which RestoreOnly measures by itself.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class DeformBenchmark
{
    private DeformBody _chunked = null!;
    private DeformBody _fullScan = null!;

    [Params(100, 50)]
    public int MaxVertsPerChunk { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var mesh = BenchBodies.ShippedCar();
        float reach = mesh.Bounds.Size.Z * 0.1f;
        _chunked = Detached(new DeformBody(mesh, reach, useChunking: true, useThreading: false, collider: false, MaxVertsPerChunk));
        _fullScan = Detached(new DeformBody(mesh, reach, useChunking: false, useThreading: false, collider: false));
    }

    [Benchmark(Baseline = true)]
    public void FullScan()
    {
        _fullScan.Restore();
        _fullScan.DentEverywhere();
    }

    [Benchmark]
    public void Chunked()
    {
        _chunked.Restore();
        _chunked.DentEverywhere();
    }

    [Benchmark]
    public void RestoreOnly() => _chunked.Restore();

    private static DeformBody Detached(DeformBody body)
    {
        body.Deformer.deformingMesh = null;
        return body;
    }
}
