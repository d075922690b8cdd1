using BenchmarkDotNet.Attributes;
using ChainDerby.Engine.Maths;
using ChainDerby.Game.deform;

namespace ChainDerby.Bench;

/// <summary>
/// Sorting a body's vertices into octant chunks halved down to 100 vertices, as a set-up worker
/// does: the car body at about 2k and 20k vertices, a car-sized grid box at 100k.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ChunkSetUpBenchmark
{
    private ChunkSorter _sorter = null!;
    private Bounds _bounds;

    [Params(2_200, 20_000, 100_000)]
    public int Vertices { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var mesh = BenchBodies.WithVertices(Vertices);
        _bounds = mesh.Bounds;
        _sorter = new ChunkSorter(mesh.VertexData, useChunking: true, maxVertsPerChunk: 100, mesh.Bounds);
    }

    [Benchmark]
    public List<DeformChunk>? ChunkSetUp() => _sorter.ChunkSetUp(_bounds);
}
