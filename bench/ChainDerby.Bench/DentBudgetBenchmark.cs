using BenchmarkDotNet.Attributes;
using ChainDerby.Engine.Core;
using ChainDerby.Game.deform;

namespace ChainDerby.Bench;

/// <summary>
/// A full-strength dent whose reach covers the whole body, from the hit to the frame it ends in:
/// the shipped car body's 2,200 vertices fit one frame's budget; a body of 20,000 takes five frames
/// of at most 4,096 vertices each, so a frame's share is the mean over the frames it printed. The
/// frames around it are the engine's idle cost (see FrameLoopBenchmark); the write-back is left
/// out (it is made on a worker), and the positions are put back before each dent.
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
        Console.WriteLine($"// {mesh.VertexCount} vertices, at most {MeshDeformer.VerticesPerFrame} a frame: the dent runs in {WholeDent()} frames");
    }

    [Benchmark]
    public int WholeDent()
    {
        _body.Restore();
        _body.Dent();
        int frames = 1;
        for (; _body.Deformer.deformationsRunning > 0; frames++)
        {
            _body.Runtime.RunFrame(HeadlessLoop.FrameLength, default);
        }
        // The frame that drops the ended routine.
        _body.Runtime.RunFrame(HeadlessLoop.FrameLength, default);
        return frames;
    }
}
