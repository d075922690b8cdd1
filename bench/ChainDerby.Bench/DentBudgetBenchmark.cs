using BenchmarkDotNet.Attributes;
using ChainDerby.Game.deform;

namespace ChainDerby.Bench;

/// <summary>
/// The main-thread work a dent does in one frame: a full-strength dent whose reach covers the whole
/// body, up to the budget of vertices a frame (the shipped car body's 2,200 all fit; a body of
/// 20,000 visits the budget's 4,096 and goes on in later frames). The write-back is left out (it
/// is made on a worker), and the positions are put back before each dent.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class DentBudgetBenchmark
{
    private DeformBody _body = null!;

    [Params(2_200, 20_000)]
    public int Vertices { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var mesh = Vertices == 2_200 ? BenchBodies.ShippedCar() : BenchBodies.WithVertices(Vertices);
        _body = new DeformBody(mesh, mesh.Bounds.Size.Length(), useChunking: true, useThreading: false, collider: false);
        _body.Deformer.deformingMesh = null;
        Console.WriteLine($"// {mesh.VertexCount} vertices, {MeshDeformer.VerticesPerFrame} visited a frame at most");
    }

    [Benchmark]
    public void OneFrameOfADent()
    {
        _body.Restore();
        _body.Dent();
        // A dent longer than the budget waits for frames that never come here.
        _body.Deformer.StopAllRoutines();
    }
}
