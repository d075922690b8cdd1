/*
 * Holds the shipped scenes to what the game code relies on: how a car rig is put together, names
 * and tags, the spacing of waypoints and clear paths. Run loads a scene by name, runs a number of
 * frames and returns the scene with any faults; Load hands over the world, so that a test can run
 * frames itself. Cars gathers the player and the opponents into one CarParts form, which lets the
 * same checks cover both. The theories repeat per level, and some also take in the sandbox.
 */
using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Rendering;
using ChainDerby.Engine.Scenes;
using ChainDerby.Engine.Ui;
using ChainDerby.Game.cars;
using ChainDerby.Game.deform;
using ChainDerby.Game.level;
using static ChainDerby.Game.Tests.Fixtures.ShippedScenes;
using static ChainDerby.TestSupport.MeshChecks;

namespace ChainDerby.Game.Tests.Content;

/// <summary>The rules the behaviours take for granted about the shipped levels.</summary>
public sealed class ContentRulesTests
{
    public static TheoryData<string> LevelNames => [.. Levels];

    /// <summary>
    /// The sandbox is not a level: it must load and have sound meshes, but the rules on cars and
    /// paths are not applied to it.
    /// </summary>
    public static TheoryData<string> SceneNames => [.. Levels, "sandbox"];

    [Fact]
    public void EveryFile_PassesTheContentCheck()
    {
        var output = new StringWriter();
        int errors = ContentChecker.Run(ShippedContent.Root, [GameAssembly.Assembly], output);
        // The checker's output serves as the failure message, so a failing run lists the content
        // errors themselves.
        Assert.True(errors == 0, output.ToString());
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Scene_LoadsAndRuns_WithoutAFault(string name)
    {
        var (_, faults) = Run(name);
        Assert.Equal("", faults);
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void ClosedMeshes_HavePositiveVolume(string name)
    {
        // A signed volume means something only for a closed surface, so meshes with edges that
        // belong to just one triangle are left out. A negative volume would mean that the
        // triangles face inwards. Distinct keeps a mesh used by many objects from being measured
        // again.
        var meshes = AllObjects(Run(name, frames: 0).Scene)
            .Select(o => o.Get<MeshSlot>()?.Asset)
            .OfType<Mesh>().Distinct().Where(m => UnpairedEdges(m).Count == 0).ToList();
        // Assert.All passes on an empty list, so without this line a scene in which no closed mesh
        // was found would count as a success.
        Assert.NotEmpty(meshes);
        Assert.All(meshes, m => Assert.True(SignedVolume(m) > 0f, $"{m.Name}: signed volume {SignedVolume(m)}"));
    }

    [Theory]
    [MemberData(nameof(LevelNames))]
    public void EveryCar_IsARigOfCarChainAndBall_WithFourLooseTyresAndOneCollider(string name)
    {
        var scene = Run(name, frames: 1).Scene;
        var cars = Cars(scene);
        Assert.Single(cars, c => c.IsPlayer);
        foreach (var car in cars)
        {
            var root = car.Root;
            // Car, ball and chain are siblings under a rig without a rigid body. If the ball hung
            // below the car it would be carried along by the car's transform instead of being
            // dragged.
            var rig = root.Transform.Parent!.SceneObject;
            Assert.Null(rig.Get<RigidBody>());
            Assert.Same(rig.Transform, car.Ball.Parent);
            Assert.Same(rig.Transform, car.Chain.Parent);
            var chain = car.Chain.SceneObject.Get<Chain>()!;
            Assert.Same(root.Transform, chain.From);
            Assert.Same(car.Ball, chain.To);

            var loose = car.LooseTyres;
            // The tyres wait inactive under one parent, each with a body of its own.
            Assert.False(loose.Active, $"{root.Name}: loose tyres start active");
            Assert.Equal(4, loose.Transform.Children.Count);
            Assert.All(loose.Transform.Children, t => Assert.NotNull(t.SceneObject.Get<RigidBody>()));

            // The hull hangs on the body, unmoved on it, so it swings and rolls with what is drawn.
            var own = OwnColliders(root);
            // Single rules out a second collider on the car's own body, and IsType requires the
            // exact class, not one derived from it.
            var hull = Assert.IsType<MeshCollider>(Assert.Single(own));
            Assert.True(hull.Convex);
            Assert.Same(car.Hull, hull.SceneObject);
            Assert.Same(car.Body.Transform, car.Hull.Transform.Parent);
            Assert.Equal(Vector3.Zero, car.Hull.Transform.LocalPosition);
            Assert.Equal(Quaternion.Identity, car.Hull.Transform.LocalRotation);
            // The deformer has to update the very collider that the car collides with, or dents
            // would show without changing the contact shape.
            Assert.Same(hull, root.Get<MeshDeformer>()!.meshColliderToUpdate);
            Assert.Equal("Car", car.Hull.Tag);
            // Two yes-or-no values are compared, so this asks for a '0' in the name of the
            // player's hull and for none in an opponent's.
            Assert.Equal(car.IsPlayer, car.Hull.Name.Contains('0', StringComparison.Ordinal));

            var ball = car.Ball.SceneObject;
            Assert.Equal("Ball", ball.Tag);
            Assert.NotNull(ball.Get<SphereCollider>());
            Assert.NotNull(ball.Get<RigidBody>());
            Assert.Equal(car.IsPlayer ? "16" : "2", ball.FindInTree<TextLabel>()!.Text);
            Assert.Equal(car.IsPlayer ? 8f : 5f, ball.Transform.LocalScale.X);
        }
    }

    [Theory]
    [MemberData(nameof(LevelNames))]
    public void OnlyThePlayersObjects_HoldAZero_AndEachCarKnowsItsOwnBall(string name)
    {
        var scene = Run(name, frames: 1).Scene;
        var cars = Cars(scene);
        var player = cars.Single(c => c.IsPlayer);
        var playerRig = player.Root.Transform.Parent!.SceneObject;
        var zeros = AllObjects(scene).Where(o => o.Name.Contains('0')).ToList();
        // The zero in a name marks what belongs to the player. One stray object outside the
        // player's rig with a 0 in its name, such as "Pillar10", fails here.
        Assert.All(zeros, o => Assert.Contains(o, Descendants(playerRig)));
        Assert.Contains("0", player.Body.Name);
        Assert.Contains("0", player.Ball.SceneObject.Name);

        var balls = AllObjects(scene).Where(o => o.Tag == "Ball").ToList();
        Assert.Equal(cars.Count, balls.Count);
        foreach (var car in cars)
        {
            // Contains finds an empty text in any name, so an empty TheName would match all the
            // balls.
            Assert.NotEqual("", car.TheName);
            // The ball is matched by part of its name, so the name of one car must not occur in
            // the ball name of another: "Car1" would also match a ball called "BallCar12".
            Assert.Equal([car.Ball.SceneObject], balls.Where(b => b.Name.Contains(car.TheName)));
        }
    }

    [Theory]
    [MemberData(nameof(LevelNames))]
    public void Paths_HaveWaypointsMoreThanFortyApart_AndTheLevelCountsItsOpponents(string name)
    {
        var scene = Run(name, frames: 1).Scene;
        var opponents = scene.All<AIcars>();
        Assert.InRange(opponents.Count, 2, 5);
        // The manager's count is typed into the level by hand and has to follow when an opponent
        // is added or removed.
        Assert.Equal(opponents.Count, Assert.Single(scene.All<GameManager>()).totalNumberOfenemies);
        foreach (var car in opponents)
        {
            var points = car.path!.Transform.Children.Select(t => t.Position).ToList();
            Assert.True(points.Count >= 3, $"{car.Name}: {points.Count} waypoints");
            for (int i = 0; i < points.Count; i++)
            {
                // The remainder closes the loop: with three points the gaps are 0 to 1, 1 to 2 and
                // 2 back to 0.
                float gap = Vector3.Distance(points[i], points[(i + 1) % points.Count]);
                Assert.True(gap > 40f, $"{car.Name}: waypoints {i} and {(i + 1) % points.Count} are {gap} apart");
            }
        }
        // As many different paths as opponents means that no two cars share one.
        Assert.Equal(opponents.Count, opponents.Select(c => c.path).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(LevelNames))]
    public void EveryOpponentsLoop_KeepsACarsWidthClearOfEveryObstacle(string name)
    {
        var scene = Run(name, frames: 0).Scene;
        // Triggers are left out because they do not block a car.
        var obstacles = AllObjects(scene).Where(o => o.Tag == "Wall").SelectMany(o => o.Components.OfType<Collider>()).Where(c => !c.IsTrigger).ToList();
        // Half the width, applied to both sides of the path, so a strip 10 wide must be free.
        const float HalfWidth = 5f;
        foreach (var car in scene.All<AIcars>())
        {
            var points = car.path!.Transform.Children.Select(t => t.Position).ToList();
            for (int i = 0; i < points.Count; i++)
            {
                var (from, to) = (points[i], points[(i + 1) % points.Count]);
                // The cross product with the up axis gives a level direction at right angles to
                // the leg: for a leg along (40, 0, 0) it is (0, 0, 40), which becomes (0, 0, 5). A
                // leg of no length could not be normalised; the rule on waypoint distances
                // excludes that.
                var across = Vector3.Normalize(Vector3.Cross(to - from, Vector3.UnitY)) * HalfWidth;
                // Samples lie 2% of the leg apart, which is one unit on a leg of 50.
                for (float t = 0f; t <= 1f; t += 0.02f)
                {
                    var at = Vector3.Lerp(from, to, t);
                    var hit = obstacles.FirstOrDefault(c => Footprint.Contains(c, at) || Footprint.Contains(c, at + across) || Footprint.Contains(c, at - across));
                    Assert.True(hit is null, $"{car.Name}: the leg from waypoint {i} runs into {hit?.Name} at {at}");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(LevelNames))]
    public void OnlyWallsAndPillarsAreWalls_AndTheFloorIsUntagged(string name)
    {
        var scene = Run(name, frames: 0).Scene;
        var walls = AllObjects(scene).Where(o => o.Tag == "Wall").ToList();
        Assert.True(walls.Count >= 4);
        Assert.All(walls, w => Assert.NotNull(w.Get<Collider>()));
        Assert.All(walls, w => Assert.Null(w.Get<RigidBody>()));
        // The floor must not carry the Wall tag, since the cars stand on it the whole time.
        Assert.Equal("Untagged", scene.Find("Floor")!.Tag);
    }

    [Theory]
    [MemberData(nameof(LevelNames))]
    public void OnceStarted_EveryOpponentDrivesItsPath_DraggingItsBall(string name)
    {
        var world = Load(name);
        // One frame has to run before the game is started; the check below shows that the player
        // knows its manager by then. The start positions are also taken before anything drives.
        world.Frame();
        var scene = world.Scene;
        Assert.NotNull(scene.First<CarPlayer>()!.gameManager);
        var opponents = scene.All<AIcars>();
        var starts = opponents.Select(c => c.Transform.Position).ToList();
        scene.First<GameManager>()!.StartTheGame();
        var reached = new HashSet<AIcars>();
        // A short loop brings a car back past its start: how far each got from it counts.
        var farthest = new float[opponents.Count];
        for (int frame = 0; frame < 300; frame++)
        {
            world.Frame();
            // A car stays in the set once its index has been above 0, whatever the index is in
            // later frames.
            reached.UnionWith(opponents.Where(c => c.index > 0));
            for (int i = 0; i < opponents.Count; i++)
            {
                farthest[i] = MathF.Max(farthest[i], Vector3.Distance(opponents[i].Transform.Position, starts[i]));
            }
        }
        Assert.Equal(opponents.Count, reached.Count);
        for (int i = 0; i < opponents.Count; i++)
        {
            var car = opponents[i];
            Assert.True(farthest[i] > 20f, $"{car.Name} stayed at its start");
            // The distance to the ball is measured only after the last frame, so a chain that
            // stretches for a moment on the way does not fail the test.
            Assert.True(Vector3.Distance(car.Transform.Position, car.ball!.Position) < 25f, $"{car.Name} lost its ball");
        }
    }

    /// <summary>Colliders of a car's own compound body: not those of the separate bodies below it.</summary>
    private static List<Collider> OwnColliders(SceneObject root)
    {
        // Walks down from the root and stops at a child with a rigid body, leaving out that child
        // and all below it. The root is walked whether or not it has a body, because the test is
        // made on children only.
        var found = new List<Collider>();
        void Walk(SceneObject obj)
        {
            // Each object fills its own list, so the result does not depend on whether GetAll
            // clears the list it is given.
            var colliders = new List<Collider>();
            obj.GetAll(colliders);
            found.AddRange(colliders);
            foreach (var child in obj.Transform.Children)
            {
                if (child.SceneObject.Get<RigidBody>() is null)
                {
                    Walk(child.SceneObject);
                }
            }
        }
        Walk(root);
        return found;
    }

    /// <summary>
    /// The two car classes name some parts differently, for example chainSolver and chain, and this
    /// record gives the tests one set of names.
    /// </summary>
    private sealed record CarParts(SceneObject Root, bool IsPlayer, SceneObject Body, SceneObject Hull, Transform Ball, Transform Chain, SceneObject LooseTyres, string TheName);

    /// <summary>
    /// IsPlayer follows from the class a car was found by, not from its name or tag. A missing body
    /// or hull throws here, while a missing ball, chain or tyre object is passed on as null and
    /// shows up in the test that uses it.
    /// </summary>
    private static List<CarParts> Cars(Scene scene) =>
    [
        .. scene.All<CarPlayer>().Select(c => new CarParts(c.SceneObject, true, c.bodyOfCar!.SceneObject, c.hull!.SceneObject, c.ball!, c.chainSolver!, c.dynamicTires!, c.theName)),
        .. scene.All<AIcars>().Select(c => new CarParts(c.SceneObject, false, c.bodyOfCar!.SceneObject, c.hull!.SceneObject, c.ball!, c.chain!, c.dynamicTires!, c.theName)),
    ];
}
