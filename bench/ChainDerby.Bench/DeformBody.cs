using System.Numerics;
using System.Runtime.InteropServices;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Rendering;
using ChainDerby.Game.deform;

namespace ChainDerby.Bench;

/// <summary>A started deformer on a body in a runtime on the real clock, with its undented positions kept.</summary>
internal sealed class DeformBody
{
    /// <summary>Directions from the body's centre to its strike points: the roof, the sides, the nose, the tail, a corner.</summary>
    private static readonly Vector3[] StrikeDirections =
    [
        Vector3.UnitY, Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ, Vector3.Normalize(new Vector3(1, 0.3f, 1)),
    ];

    private readonly Vector3[] _undented;
    private readonly (Vector3 Point, Vector3 Inward)[] _strikes;

    /// <param name="reach">The depth and reach of a full-strength dent, in the mesh's units.</param>
    public DeformBody(Mesh mesh, float reach, bool useChunking, bool useThreading, bool collider, int maxVertsPerChunk = 100)
    {
        var scenes = new SceneCatalog().Add("body", scene =>
        {
            var body = scene.CreateObject("car body");
            body.Add<MeshSlot>().Asset = mesh;
            if (collider)
            {
                body.Add<MeshCollider>().Convex = true;
            }
            Deformer = body.Add<MeshDeformer>();
            Deformer.useChunking = useChunking;
            Deformer.useThreading = useThreading;
            Deformer.maxVertsPerChunk = maxVertsPerChunk;
            Deformer.deformationMagnitudeScale = reach;
        });
        Runtime = new Runtime(new RuntimeOptions { Scenes = scenes, Deterministic = false });
        Runtime.LoadSceneNow(0);
        Runtime.RunFrame(HeadlessLoop.FrameLength, default);
        // The start's chunk set-up, handed over as a frame would.
        Runtime.Workers.JoinAll();
        Runtime.Workers.Deliver();
        _undented = [.. Deformer.currentVertices];
        _strikes = [.. StrikeDirections.Select(d => (Outermost(_undented, mesh.Bounds.Centre, d), -d))];
    }

    public Runtime Runtime { get; }
    public MeshDeformer Deformer { get; private set; } = null!;

    /// <summary>A full-strength dent into the roof.</summary>
    public void Dent() => Dent(_strikes[0]);

    /// <summary>Full-strength dents at each of the strike points in turn.</summary>
    public void DentEverywhere()
    {
        foreach (var strike in _strikes)
        {
            Dent(strike);
        }
    }

    /// <summary>Puts the positions back, so every dent meets the same shape.</summary>
    public void Restore() => _undented.CopyTo(CollectionsMarshal.AsSpan(Deformer.currentVertices));

    private void Dent((Vector3 Point, Vector3 Inward) strike) =>
        Deformer.DeformMesh(strike.Point, strike.Inward * Deformer.maxCollisionVelocity);

    private static Vector3 Outermost(Vector3[] vertices, Vector3 centre, Vector3 direction) =>
        vertices.MaxBy(v => Vector3.Dot(v - centre, direction));
}
