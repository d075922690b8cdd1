using System.Numerics;
using System.Runtime.InteropServices;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Rendering;
using ChainDerby.Game.deform;

namespace ChainDerby.Bench;

/// <summary>A started deformer on a car-sized body in a runtime on the real clock, with its undented positions kept.</summary>
internal sealed class DeformBody
{
    /// <summary>Car-like proportions; the dent reaches a tenth of the length.</summary>
    public static readonly Vector3 Size = new(2f, 1.2f, 4f);
    public const float Reach = 0.4f;

    private readonly Vector3[] _undented;

    public DeformBody(Mesh mesh, bool useChunking, bool useThreading, bool collider, int maxVertsPerChunk = 100)
    {
        var scenes = new SceneCatalog().Add("body", scene =>
        {
            var body = scene.CreateObject("car body");
            body.AddComponent<MeshFilter>().SharedMesh = mesh;
            if (collider)
            {
                body.AddComponent<MeshCollider>().Convex = true;
            }
            Deformer = body.AddComponent<MeshDeformer>();
            Deformer.useChunking = useChunking;
            Deformer.useThreading = useThreading;
            Deformer.maxVertsPerChunk = maxVertsPerChunk;
            Deformer.deformationMagnitudeScale = Reach;
        });
        Runtime = new Runtime(new RuntimeOptions { Scenes = scenes, Clock = new SystemClock() });
        Runtime.LoadSceneNow(0);
        Runtime.RunFrame(HeadlessLoop.FrameLength, default);
        Runtime.Workers.JoinAll();
        _undented = [.. Deformer.currentVertices];
    }

    public Runtime Runtime { get; }
    public MeshDeformer Deformer { get; private set; } = null!;

    /// <summary>Points on the top, the sides, the front and the back, with the inward face normal.</summary>
    private static readonly (Vector3 Point, Vector3 Inward)[] Strikes =
    [
        (new(0.4f, 0.6f, 1.1f), -Vector3.UnitY),
        (new(-0.5f, 0.6f, -1.3f), -Vector3.UnitY),
        (new(1f, 0.2f, 0.5f), -Vector3.UnitX),
        (new(-1f, -0.1f, -0.8f), Vector3.UnitX),
        (new(0.3f, 0.1f, 2f), -Vector3.UnitZ),
        (new(-0.6f, 0.3f, -2f), Vector3.UnitZ),
    ];

    /// <summary>A full-strength dent at the first strike point, on the top.</summary>
    public void Dent() => Dent(Strikes[0]);

    /// <summary>Full-strength dents at each of the strike points in turn.</summary>
    public void DentEverywhere()
    {
        foreach (var strike in Strikes)
        {
            Dent(strike);
        }
    }

    private void Dent((Vector3 Point, Vector3 Inward) strike) =>
        Deformer.DeformMesh(strike.Point, strike.Inward * Deformer.maxCollisionVelocity);

    /// <summary>Puts the positions back, so every dent meets the same shape.</summary>
    public void Restore() => _undented.CopyTo(CollectionsMarshal.AsSpan(Deformer.currentVertices));
}
