using System.Numerics;
using System.Runtime.InteropServices;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Platform;
using ChainDerby.Engine.Rendering;
using ChainDerby.Engine.Routines;

namespace ChainDerby.Game.deform;

/// <summary>
/// Dents the body mesh where the car is struck. The vertices are sorted into chunks so that an
/// impact visits only those near it; a dent visits at most <see cref="VerticesPerFrame"/> vertices
/// a frame (a count, so a seeded run spreads it over the same frames), then is written back
/// (normals and box), re-chunked and baked for the collider, those three optionally on workers so
/// that the main thread only installs their results.
/// </summary>
public sealed class MeshDeformer : Behaviour
{
    /// <summary>
    /// Vertices a dent visits before it waits for the next frame: about 0.03 ms of main-thread work
    /// (see the dent benchmarks), so a dent on the largest shipped body (the car's, 2,200 vertices)
    /// ends in the frame it starts in and one on a body of 20,000 takes five.
    /// </summary>
    internal const int VerticesPerFrame = 4096;

    public MeshSlot? meshToDeform;
    public bool useCollisions = true;
    public bool updateMeshCollider = true;
    public MeshCollider? meshColliderToUpdate;
    public List<SceneObject> ignoreObjects = [];
    internal List<SceneObject> tempIgnoreObjects = [];
    public bool useChunking = true;
    public int maxVertsPerChunk = 100;
    public float minCollisionVelocity = 3f;
    public float maxCollisionVelocity = 30f;
    public float deformationMagnitudeScale = 1f;
    public bool useThreading = true;
    private readonly PublishedChunks _deformChunks = new();
    internal Mesh? baseMesh;
    internal Mesh? deformingMesh;
    internal List<Vector3> currentVertices = [];
    internal WorkerHandle? thread;
    internal WorkerHandle? chunkThread;
    internal WorkerHandle? shapeThread;
    private bool _collisionMeshReady;
    internal int deformationsRunning;
    internal List<MG_GizmoCube> gizmoCubes = [];
    internal List<Vector3> gizmoSpheres = [];
    internal int specificChunk = -1;

    /// <summary>This deformer's <see cref="VerticesPerFrame"/>; tests of the budget lower it.</summary>
    internal int verticesPerFrame = VerticesPerFrame;

    /// <summary>The list the newest finished set-up published; never changed once published.</summary>
    internal IReadOnlyList<DeformChunk> deformChunks => _deformChunks.Chunks;

    /// <summary>Set when a bake has been kept (a worker's is handed over at a frame's start); taken by the frame hook.</summary>
    internal bool collisionMeshReady => _collisionMeshReady;

    /// <summary>Number of the newest chunk set-up begun, for tests of supersession.</summary>
    internal int newestChunkSetUp => _deformChunks.NewestSetUp;

    protected override void OnStart()
    {
        ReportBadSettings();
        meshToDeform ??= Get<MeshSlot>();
        if (meshToDeform is null)
        {
            return;
        }
        // Read the asset before Mesh swaps in the object's own copy.
        baseMesh = meshToDeform.Asset;
        deformingMesh = meshToDeform.Instance;
        if (deformingMesh is null)
        {
            return;
        }
        currentVertices = [.. deformingMesh.VertexData.Span];
        BeginChunkSetUp();
        if (useCollisions && meshColliderToUpdate is null)
        {
            meshColliderToUpdate = Get<MeshCollider>();
        }
    }

    protected override void OnFrame()
    {
        if (meshColliderToUpdate is not null && _collisionMeshReady)
        {
            _collisionMeshReady = false;
            meshColliderToUpdate.Asset = deformingMesh;
        }
        if (deformationsRunning > 0)
        {
            return;
        }
        deformationsRunning = 0;
        if (tempIgnoreObjects.Count > 0)
        {
            tempIgnoreObjects.Clear();
        }
    }

    /// <summary>Dents the mesh at a world point by a world dent vector, whose length up to maxCollisionVelocity sets the depth and reach.</summary>
    public void DeformMesh(Vector3 _deformPoint, Vector3 _relativeVelocity)
    {
        if (meshToDeform is null || !(maxCollisionVelocity > 0f))
        {
            return;
        }
        var v = ClampLength(_relativeVelocity, maxCollisionVelocity);
        v = RemapVector3(v, 0f, maxCollisionVelocity, 0f, deformationMagnitudeScale);
        var body = meshToDeform.Transform;
        var w = body.VectorToLocal(v);
        var p = body.PointToLocal(_deformPoint);
        StartRoutine(RunDeformationOverFrames(ChunksInRange(p, w.Length()), p, w));
    }

    /// <summary>
    /// Maps the length of a vector linearly from one range to another along its direction, without
    /// clamping. A vector too short to have a direction maps to zero.
    /// </summary>
    public static Vector3 RemapVector3(Vector3 value, float fromMagnitude1, float toMagnitude1, float fromMagnitude2, float toMagnitude2)
    {
        var n = Vectors.Normalized(value);
        var result = Vector3.Zero;
        for (int k = 0; k < 3; k++)
        {
            float a = n[k] * fromMagnitude1;
            float t = (value[k] - a) / (n[k] * toMagnitude1 - a);
            // 0/0 on an axis the vector does not reach; x/0 only below the unit vector's threshold.
            if (!float.IsFinite(t))
            {
                t = 0f;
            }
            float c = n[k] * fromMagnitude2;
            result[k] = c + (n[k] * toMagnitude2 - c) * t;
        }
        return result;
    }

    /// <summary>Indexes of the chunks whose boxes meet the impact box (2.1 × reach wide, touching counts).</summary>
    internal List<int> ChunksInRange(Vector3 p, float m)
    {
        var impact = new Bounds(p, new Vector3(2.1f * m));
        var chunks = deformChunks;
        var inRange = new List<int>();
        for (int i = 0; i < chunks.Count; i++)
        {
            if (impact.Intersects(chunks[i].chunkBounds))
            {
                inRange.Add(i);
            }
        }
        if (!useChunking && inRange.Count == 0)
        {
            inRange.Add(0);
        }
        return inRange;
    }

    private IEnumerator<Wait?> RunDeformationOverFrames(List<int> _inRangeChunkIndexes, Vector3 _deformPoint, Vector3 _relativeVelocity)
    {
        deformationsRunning++;
        int budget = Math.Max(1, verticesPerFrame);
        int visited = 0;
        bool changedMesh = false;
        float m = _relativeVelocity.Length();
        foreach (int c in _inRangeChunkIndexes)
        {
            // Read afresh: a set-up may have published a new list while this dent waited.
            var chunks = deformChunks;
            if (c >= chunks.Count)
            {
                continue;
            }
            var indexes = chunks[c].vertexIndexes;
            for (int i = 0; i < indexes.Count; i++)
            {
                int vertindex = indexes[i];
                if (visited == budget)
                {
                    visited = 0;
                    yield return null;
                }
                visited++;
                var position = currentVertices[vertindex];
                float d = Vector3.Distance(_deformPoint, position);
                if (d < m)
                {
                    currentVertices[vertindex] = position + (_relativeVelocity - _relativeVelocity * d / m);
                    changedMesh = true;
                }
            }
        }
        try
        {
            if (changedMesh)
            {
                UpdateMesh();
            }
        }
        finally
        {
            // A write-back that fails (a bake refusing the shape) is reported, but the dent is over.
            deformationsRunning--;
        }
    }

    /// <summary>
    /// Writes the dented positions back. With threading the normals and box are made on a
    /// worker and installed as the next frame starts; a later write-back supersedes one not yet
    /// installed, since its positions already hold that dent.
    /// </summary>
    private void UpdateMesh()
    {
        if (deformingMesh is null)
        {
            return;
        }
        var shape = deformingMesh.BeginShape(CollectionsMarshal.AsSpan(currentVertices));
        if (!useThreading)
        {
            shape.Compute();
            InstallShape(shape);
            return;
        }
        shapeThread?.RequestAbort();
        shapeThread = Runtime.Workers.Start(_ =>
        {
            shape.Compute();
            return shape;
        }, InstallShape, "dent write-back");
    }

    /// <summary>The new shape on the mesh, then the chunks and the collider made from it.</summary>
    private void InstallShape(MeshShape shape)
    {
        if (deformingMesh is null)
        {
            return;
        }
        deformingMesh.SetShape(shape);
        BeginChunkSetUp();
        if (meshColliderToUpdate is null)
        {
            return;
        }
        var mesh = deformingMesh;
        bool isConvex = meshColliderToUpdate.Convex;
        var physics = Scene!.Physics;
        if (useThreading)
        {
            if (thread is { IsAlive: true })
            {
                thread.RequestAbort();
            }
            thread = Runtime.Workers.Start(_ => UpdateCollisionMesh(mesh, isConvex), bake =>
            {
                physics.KeepBake(bake);
                _collisionMeshReady = true;
            }, "collision bake");
        }
        else
        {
            physics.KeepBake(BakedMesh.Of(mesh, isConvex));
            _collisionMeshReady = true;
        }
    }

    /// <summary>The bake of the mesh as it is now, made on the worker; an abort is honoured by dropping its delivery.</summary>
    private static BakedMesh UpdateCollisionMesh(Mesh _mesh, bool _convex) => BakedMesh.Of(_mesh, _convex);

    private void BeginChunkSetUp()
    {
        if (deformingMesh is null || baseMesh is null)
        {
            return;
        }
        var b = deformingMesh.Bounds;
        // The worker sorts the array the mesh was just given: it never changes (mesh writes install
        // new arrays), so a dent moving currentVertices meanwhile cannot tear a position it reads.
        var positions = deformingMesh.VertexData;
        bool chunking = useChunking;
        int maxVerts = maxVertsPerChunk;
        var assetBounds = baseMesh.Bounds;
        int setUp = _deformChunks.Begin();
        if (chunkThread is { IsAlive: true })
        {
            chunkThread.RequestAbort();
        }
        if (useThreading)
        {
            chunkThread = Runtime.Workers.Start(
                cancel => new ChunkSorter(positions, chunking, maxVerts, assetBounds, cancel).ChunkSetUp(b),
                chunks => Publish(setUp, chunks), "chunk set-up");
        }
        else
        {
            Publish(setUp, new ChunkSorter(positions, chunking, maxVerts, assetBounds).ChunkSetUp(b));
        }
    }

    private void Publish(int setUp, List<DeformChunk>? chunks)
    {
        if (chunks is not null)
        {
            _deformChunks.TryPublish(setUp, chunks);
        }
    }

    protected override void OnDrawSelected(DebugDraw d) => DrawGizmos(d);

    /// <summary>The debug cubes, or one chunk's box and vertices, then the debug points; in local space drawn as world.</summary>
    internal void DrawGizmos(DebugDraw d)
    {
        if (specificChunk == -1)
        {
            foreach (var cube in gizmoCubes)
            {
                d.Colour = GetGizmoColour(cube.m_gizType);
                d.Box(cube.m_pos, cube.m_size);
            }
        }
        else if (specificChunk >= 0 && specificChunk < deformChunks.Count)
        {
            var chunk = deformChunks[specificChunk];
            d.Colour = GetGizmoColour(MG_GizmoType.Bounds);
            d.Box(chunk.chunkBounds.Centre, chunk.chunkBounds.Size);
            d.Colour = GetGizmoColour(MG_GizmoType.Chunk);
            foreach (int index in chunk.vertexIndexes)
            {
                d.Sphere(currentVertices[index], 0.01f);
            }
        }
        d.Colour = GetGizmoColour(MG_GizmoType.Chunk);
        foreach (var point in gizmoSpheres)
        {
            d.Sphere(point, 0.01f);
        }
    }

    /// <summary>The kind's colour at half opacity.</summary>
    public static Colour GetGizmoColour(MG_GizmoType _colour)
    {
        var colour = _colour switch
        {
            MG_GizmoType.Chunk => new Colour(0f, 1f, 1f, 1f),
            MG_GizmoType.Bounds => new Colour(1f, 0.92156863f, 0.015686275f, 1f),
            _ => Colour.White,
        };
        return colour with { A = colour.A - 0.5f };
    }

    private void ReportBadSettings()
    {
        if (maxVertsPerChunk < 1)
        {
            Runtime.ErrorOutput.WriteLine($"warning: MeshDeformer on '{Name}': maxVertsPerChunk is {maxVertsPerChunk}, must be at least 1; using 1.");
            maxVertsPerChunk = 1;
        }
        if (!(maxCollisionVelocity > 0f))
        {
            Runtime.ErrorOutput.WriteLine($"warning: MeshDeformer on '{Name}': maxCollisionVelocity is {maxCollisionVelocity}, must be above 0; dents are ignored.");
        }
    }

    private static Vector3 ClampLength(Vector3 v, float max) =>
        v.LengthSquared() > max * max ? v / v.Length() * max : v;
}
