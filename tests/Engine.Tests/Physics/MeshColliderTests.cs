/*
 * Drops bodies with mesh colliders in a PhysicsRig and judges the collision shape by the height at
 * which things come to rest. The tests cover when a changed mesh takes effect, contact events
 * across a reassignment, object scale on a static mesh, and a mesh too flat for a hull.
 */
using System.Numerics;
using ChainDerby.Engine.Meshes;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Engine.Tests.Physics;

public sealed class MeshColliderTests
{
    [Fact]
    public async Task BakeOnAWorker_AssignedOnTheMainThread_ChangesWhatTheBodyCollidesWith()
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        var mesh = BoxMesh.Create(Vector3.One);
        var box = rig.Scene.CreateObject("Box");
        box.Transform.Position = new Vector3(0, 0.5f, 0);
        box.Add<RigidBody>();
        var collider = box.Add<MeshCollider>();
        collider.Convex = true;
        collider.Asset = mesh;
        rig.Seconds(0.5f);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.52f);

        // The cube's edge grows from 1 to 3, but the collider keeps its old hull, so the box must
        // still rest with its centre near 0.5 even after the new bake is handed over.
        mesh.Vertices = [.. mesh.Vertices.Select(v => v * 3f)];
        await Task.Run(() => rig.Scene.Physics.KeepBake(BakedMesh.Of(mesh, convex: true)));
        rig.Seconds(0.5f);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.52f);

        // Assigning the asset again is what brings in the new shape: half of edge 3 puts the
        // resting centre near 1.5.
        collider.Asset = mesh;
        rig.Seconds(1.5f);
        Assert.InRange(box.Transform.Position.Y, 1.45f, 1.52f);
        Assert.Equal(ColliderKind.ConvexMesh, collider.Kind);
    }

    [Fact]
    public void ReassignedHull_DoesNotBeginOngoingContactsAgain()
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        var box = rig.Scene.CreateObject("Box");
        box.Transform.Position = new Vector3(0, 0.5f, 0);
        box.Add<RigidBody>();
        var collider = box.Add<MeshCollider>();
        collider.Asset = BoxMesh.Create(Vector3.One);
        var events = box.Add<EventRecorder>();
        rig.Seconds(0.5f);
        Assert.Single(events.Hits);

        // The same mesh is assigned while the box lies on the floor; the contact goes on, so the
        // count of hits must stay at one.
        collider.Asset = collider.Asset;
        rig.Seconds(0.5f);

        Assert.Single(events.Hits);
    }

    [Fact]
    public void StaticTriangleMesh_HoldsABall_AtItsObjectsScale()
    {
        using var rig = new PhysicsRig();
        var ground = rig.Scene.CreateObject("Ground");
        // The scaled box reaches 10 units each way with its top at 0. The ball falls at x and z of
        // 6, beyond the unscaled half edge of 0.5, so it is held only if the scale reaches the
        // triangles.
        ground.Transform.LocalScale = new Vector3(20, 1, 20);
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Add<MeshCollider>().Asset = BoxMesh.Create(Vector3.One);
        var (ball, _) = rig.Ball(new Vector3(6, 2, 6));

        rig.Seconds(1.5f);

        Assert.Equal(ColliderKind.TriangleMesh, ground.Get<MeshCollider>()!.Kind);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.52f);
    }

    [Fact]
    public void FlatMeshAsConvexCollider_IsReportedByName_AndCollidesWithNothing()
    {
        using var rig = new PhysicsRig();
        // All four points lie at y = 0, so they enclose no volume and no convex hull can be built.
        var flat = new Mesh("flat sign") { Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 0, 1), new(1, 0, 1)] };
        flat.SetIndices([0, 2, 1, 1, 2, 3]);
        var sign = rig.Scene.CreateObject("Sign");
        sign.Add<RigidBody>();
        var collider = sign.Add<MeshCollider>();

        collider.Asset = flat;

        Assert.True(rig.Errors.ToString().Contains("flat sign"), rig.Errors.ToString());
        Assert.Empty(collider.Shapes);
        // Stepping with a body whose collider has no shapes must not throw.
        rig.Steps(3);
    }
}
