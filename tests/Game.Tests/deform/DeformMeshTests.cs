/*
 * Checks a dent from impact vector to collider: the remapping of its length, the falloff over the
 * vertices, the choice of chunks, the write-back to the mesh and the baked collision mesh. Most
 * tests build a DeformFixture, call DeformMesh and then step frames by hand, because a dent that
 * fits its budget ends inside the call while the collider receives its mesh on a later frame.
 * Fresh chunks are judged by setting up a second set from the dented mesh and comparing.
 */
using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Meshes;
using ChainDerby.Game.deform;

namespace ChainDerby.Game.Tests.deform;

public class DeformMeshTests
{
    /// <summary>
    /// The first row has length 5, half of 10, so (0.6, 0, 0.8) is scaled by 0.5. The second shows
    /// there is no clamping: 2.5 lies below the range 5 to 10 and maps to (2.5 - 5) / 5 = -0.5,
    /// which turns the vector round.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 4f, 0f, 10f, 0.3f, 0f, 0.4f)]
    [InlineData(2.5f, 0f, 0f, 5f, 10f, -0.5f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 10f, 0f, 0f, 0f)]
    // Too short to have a direction: zero, not a vector of NaN.
    [InlineData(0.000004f, 0.000003f, 0f, 0f, 10f, 0f, 0f, 0f)]
    public void RemapVector3_MapsTheLengthAlongTheDirection(float x, float y, float z, float from1, float to1, float ex, float ey, float ez)
    {
        var result = MeshDeformer.RemapVector3(new Vector3(x, y, z), from1, to1, 0f, 1f);

        Assert.Equal(ex, result.X, 6);
        Assert.Equal(ey, result.Y, 6);
        Assert.Equal(ez, result.Z, 6);
    }

    /// <summary>
    /// The depth in local units is length / 30, at most 1, divided by the object's scale; a vertex
    /// drops by that depth less its local distance, never below zero. Length 15 gives 0.5, so the
    /// vertex at 0.5 stays put, and length 60 at scale 2 gives the same.
    /// </summary>
    [Theory]
    // Dent length, object scale, then the expected drop of the vertices at distance 0, 0.5, 1 and 2.
    [InlineData(60f, 1f, 1f, 0.5f, 0f, 0f)]
    [InlineData(30f, 1f, 1f, 0.5f, 0f, 0f)]
    [InlineData(15f, 1f, 0.5f, 0f, 0f, 0f)]
    [InlineData(60f, 2f, 0.5f, 0f, 0f, 0f)]
    public void DeformMesh_MovesVerticesByTheLocalDent_WithLinearFalloff(float dentLength, float scale, float at0, float atHalf, float at1, float at2)
    {
        var world = new DeformFixture(TestMeshes.Points(new(0, 0, 0), new(0.5f, 0, 0), new(1, 0, 0), new(2, 0, 0)), collider: false, scale: scale);
        var before = world.Deformer.currentVertices.ToArray();

        world.Deformer.DeformMesh(Vector3.Zero, new Vector3(0, -dentLength, 0));

        float[] drops = [.. Enumerable.Range(0, 4).Select(i => before[i].Y - world.Deformer.currentVertices[i].Y)];
        Assert.Equal([at0, atHalf, at1, at2], drops);
        // Vertices move along the dent's vector, not outward from the point of impact, so x must
        // not change.
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(before[i].X, world.Deformer.currentVertices[i].X));
    }

    [Fact]
    public void DeformMesh_WithinOneSlice_WritesBackBakesAndRechunksInsideTheCall()
    {
        var world = new DeformFixture(TestMeshes.Sphere());
        var mesh = world.Mesh;
        var normalsBefore = mesh.Normals;
        int setUpsBefore = world.Deformer.newestChunkSetUp;

        world.Deformer.DeformMesh(new Vector3(0, 0.5f, 0), new Vector3(0, -30f, 0));

        Assert.Equal(0, world.Deformer.deformationsRunning);
        Assert.Equal(world.Deformer.currentVertices, mesh.Vertices);
        // Vertex 0 is at the point of impact, the top of the sphere, and takes the full depth: 0.5
        // - 1 = -0.5.
        Assert.Equal(-0.5f, world.Deformer.currentVertices[0].Y, 5);
        Assert.NotEqual(normalsBefore, mesh.Normals);
        Assert.Equal(setUpsBefore + 1, world.Deformer.newestChunkSetUp);
        AssertChunksAreFresh(world.Deformer);
        // The bake is finished but only flagged; the next frame gives it to the collider and
        // clears the flag.
        Assert.True(world.Deformer.collisionMeshReady);
        Assert.Null(world.Collider!.Asset);

        world.Frame();

        Assert.Same(mesh, world.Collider.Asset);
        Assert.False(world.Deformer.collisionMeshReady);
    }

    [Fact]
    public void DeformMesh_OnWorkers_ShowsTheDentOnTheNextFrame_AndHandsItsBakeToTheColliderOnTheOneAfter()
    {
        // The fixture turns threading off before it runs this callback, so the setting here wins.
        var world = new DeformFixture(TestMeshes.Sphere(), d => d.useThreading = true);
        world.Frame();
        int version = world.Mesh.Version;

        world.Deformer.DeformMesh(new Vector3(0, 0.5f, 0), new Vector3(0, -30f, 0));
        // The worker's result is not applied in the call. Frame joins the workers before it runs,
        // which makes the frame counts below exact.
        Assert.Equal(version, world.Mesh.Version);
        world.Frame();
        Assert.NotEqual(version, world.Mesh.Version);
        Assert.Null(world.Collider!.Asset);
        world.Frame();

        Assert.Same(world.Mesh, world.Collider.Asset);
        AssertChunksAreFresh(world.Deformer);
    }

    [Fact]
    public void ChunksInRange_VisitsAChunkThatOnlyTouchesTheImpactBox()
    {
        // A 2-unit box: one chunk per corner, the upper-x octants starting exactly at x = 0.
        var world = new DeformFixture(BoxMesh.Create(new Vector3(2f)));
        var chunks = world.Deformer.deformChunks;
        Assert.Equal(8, chunks.Count);
        Assert.Equal(0f, chunks[0].chunkBounds.Min.X);

        // Reach 1 from x = -1.05: the impact box ends at x = 0.
        var inRange = world.Deformer.ChunksInRange(new Vector3(-1.05f, 0.505f, 0.505f), 1f);

        // In y and z the impact spans -0.495 to 1.505 and overlaps both halves, so x alone decides
        // whether the upper four chunks are included.
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7], inRange);
    }

    [Fact]
    public void DeformMesh_WithoutChunking_FarFromTheMesh_VisitsChunkZeroAndWritesNothing()
    {
        var world = new DeformFixture(TestMeshes.Sphere(), d => d.useChunking = false);
        int version = world.Mesh.Version;
        var far = new Vector3(100, 0, 0);

        // Without chunking there is no range test: the one chunk is returned however far the
        // impact. No vertex in it moves, so neither a write-back nor a bake follows.
        Assert.Equal([0], world.Deformer.ChunksInRange(far, 1f));
        world.Deformer.DeformMesh(far, new Vector3(-30f, 0, 0));

        Assert.Equal(0, world.Deformer.deformationsRunning);
        Assert.Equal(version, world.Mesh.Version);
        Assert.False(world.Deformer.collisionMeshReady);
    }

    [Fact]
    public void WithoutChunking_TheOneChunkKeepsTheAssetBox_AfterDents()
    {
        var sphere = TestMeshes.Sphere();
        var world = new DeformFixture(sphere, d => d.useChunking = false);

        world.Deformer.DeformMesh(new Vector3(0, 0.5f, 0), new Vector3(0, 30f, 0));

        var chunk = Assert.Single(world.Deformer.deformChunks);
        Assert.Equal(sphere.Bounds, chunk.chunkBounds);
        // The top vertex rises from 0.5 to 1.5, so the dented mesh outgrows the asset's box while
        // the chunk keeps it. It also shows that the asset is not what gets dented.
        Assert.True(world.Mesh.Bounds.Max.Y > sphere.Bounds.Max.Y + 0.9f);
        Assert.Equal(Enumerable.Range(0, sphere.VertexCount), chunk.vertexIndexes);
    }

    [Fact]
    public void TwoPausedImpacts_CountTwo_AndOnlyAFrameThatFindsNoneEmptiesTheIgnoreList()
    {
        // A budget of one vertex a frame: each frame handles one vertex of each dent.
        var world = new DeformFixture(TestMeshes.Points(new(0, 0, 0), new(1, 0, 0)), d => (d.deformationMagnitudeScale, d.verticesPerFrame) = (10f, 1),
            collider: false);
        var deformer = world.Deformer;
        deformer.tempIgnoreObjects.Add(world.Runtime.Scene.CreateObject("ignored"));

        deformer.DeformMesh(Vector3.Zero, new Vector3(0, -30f, 0));
        deformer.DeformMesh(Vector3.Zero, new Vector3(0, 30f, 0));
        Assert.Equal(2, deformer.deformationsRunning);

        int frames = 0;
        while (deformer.deformationsRunning > 0 && frames < 10)
        {
            world.Frame();
            frames++;
            // Holds even after the frame that ends the last dent; the list is emptied by the next
            // one, which finds none running.
            Assert.Single(deformer.tempIgnoreObjects);
        }
        world.Frame();

        // The call visits the first vertex and frame one the second, which uses up the budget
        // again, so it takes frame two to find nothing left and end the dent.
        Assert.Equal(2, frames);
        Assert.Empty(deformer.tempIgnoreObjects);
    }

    [Fact]
    public void WriteBackWhoseBakeFails_IsReported_AndTheDentStillEnds()
    {
        // Flat, and dented within its plane: no convex volume to bake.
        var world = new DeformFixture(TestMeshes.Points(new(0, 0, 0), new(1, 0, 0), new(0, 0, 1)));
        int version = world.Mesh.Version;

        world.Deformer.DeformMesh(Vector3.Zero, new Vector3(30f, 0, 0));

        // The vertices are written before the bake, so the dent shows although the bake fails.
        Assert.NotEqual(version, world.Mesh.Version);
        // The count must drop even on failure, or the ignore list, emptied only when no dent is
        // running, would never clear.
        Assert.Equal(0, world.Deformer.deformationsRunning);
        Assert.False(world.Deformer.collisionMeshReady);
        Assert.Contains("MeshDeformer", world.Errors.ToString());
    }

    [Fact]
    public void WithoutAMeshComponent_DeformMeshDoesNothing()
    {
        var world = new DeformFixture(TestMeshes.Sphere());
        var scene = world.Runtime.Scene;
        var bare = scene.CreateObject("bare").Add<MeshDeformer>();
        bare.useThreading = false;
        // Lets the added component start, with no mesh to find, before it is asked to dent.
        world.Frame();

        bare.DeformMesh(Vector3.Zero, new Vector3(0, -30, 0));

        Assert.Null(bare.deformingMesh);
        Assert.Equal(0, bare.deformationsRunning);
        Assert.Empty(world.Errors.ToString());
    }

    [Theory]
    [InlineData(0, 30f, "maxVertsPerChunk is 0")]
    [InlineData(100, 0f, "maxCollisionVelocity is 0")]
    public void BadSettings_AreReportedByName_AndKeepTheChunksSound(int maxVerts, float maxVelocity, string message)
    {
        // Set in the callback, so the bad values are in place before the first frame starts the
        // deformer.
        var world = new DeformFixture(TestMeshes.Sphere(), d => (d.maxVertsPerChunk, d.maxCollisionVelocity) = (maxVerts, maxVelocity));

        world.Deformer.DeformMesh(new Vector3(0, 0.5f, 0), new Vector3(0, -30, 0));

        Assert.Contains(message, world.Errors.ToString());
        Assert.Contains("'car body'", world.Errors.ToString());
        // The zero is raised to a usable size, and the index check then shows that no vertex was
        // lost or put in two chunks.
        Assert.True(world.Deformer.maxVertsPerChunk >= 1);
        ChunkAssert.EveryIndexOnce(world.Deformer.deformChunks, world.Mesh.VertexCount);
    }

    /// <summary>The published chunks are those of a set-up on the mesh as it now is.</summary>
    internal static void AssertChunksAreFresh(MeshDeformer deformer)
    {
        var mesh = deformer.deformingMesh!;
        // The sorter takes the undented mesh's box and ChunkSetUp the present one; the two differ
        // once a dent has pushed the surface outward, so they must not be swapped.
        var expected = new ChunkSorter(mesh.VertexData, deformer.useChunking, deformer.maxVertsPerChunk, deformer.baseMesh!.Bounds)
            .ChunkSetUp(mesh.Bounds)!;
        ChunkAssert.Same(expected, deformer.deformChunks);
    }
}
