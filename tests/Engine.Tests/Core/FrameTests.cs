/*
 * Pins down what one runtime frame does and in which order: starts, fixed physics steps, frame
 * hooks, then routines, with destruction and scene loads applied at the end. Most tests build a
 * TestWorld, attach Recorder behaviours, step frames by hand and compare the logged lines. Others
 * check how inactive objects affect lookups and OnCreate, and how a transform behaves when its
 * parent changes. Expected step counts rest on frames of 1/60 s and a fixed step of 0.02 s unless
 * a test sets its own.
 */
using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Routines;

namespace ChainDerby.Engine.Tests.Core;

public class FrameTests
{
    [Fact]
    public void Frame_RunsStartsThenPhysicsThenFrameHooksThenRoutines()
    {
        var log = new List<string>();
        var world = new TestWorld(scene =>
        {
            var a = scene.CreateObject("a").Add<Recorder>();
            a.Log = log;
            a.Label = "a";
            var b = scene.CreateObject("b").Add<Recorder>();
            b.Log = log;
            b.Label = "b";
            // Starting the routine from OnStart shows that its first part runs inside that call,
            // before any frame hook.
            b.OnStartAction = r => r.StartRoutine(Tick(log));
        });
        // The create lines are already there because building the world loads the scene, before
        // any frame has run.
        Assert.Equal(["a.create", "b.create"], log);
        log.Clear();
        world.Frame(); // 1/60 s: no fixed step yet
        Assert.Equal(["a.start", "b.start", "routine started", "a.frame", "b.frame"], log);
        log.Clear();
        world.Frame(); // 2/60 s: one step of 0.02
        Assert.Equal(["a.physics 0.02", "b.physics 0.02", "a.frame", "b.frame", "routine resumed"], log);
    }

    /// <summary>
    /// The null yield waits for the next frame, where the second line has to come after the frame
    /// hooks.
    /// </summary>
    private static IEnumerator<Wait?> Tick(List<string> log)
    {
        log.Add("routine started");
        yield return null;
        log.Add("routine resumed");
    }

    [Fact]
    public void FixedSteps_AreCappedAtEightAFrame_AndFrameTimeAtAThird()
    {
        var log = new List<string>();
        var world = new TestWorld(scene =>
        {
            var a = scene.CreateObject("a").Add<Recorder>();
            a.Log = log;
        });
        // Gets OnStart out of the way and leaves 1/60 s in the accumulator, less than one fixed
        // step.
        world.Frame();
        log.Clear();
        // The two seconds are cut to 1/3 s. With the 1/60 s left over that is 0.35 s, enough for
        // 17 steps of 0.02, so the limit of eight is what stops them.
        world.Runtime.RunFrame(2.0, default);
        Assert.Equal(1f / 3f, world.Time.FrameTime, 6);
        // The label is left empty, so the logged lines begin with the dot.
        Assert.Equal(8, log.Count(l => l.StartsWith(".physics")));
        log.Clear();
        world.Frame();
        // Were the backlog kept, 0.35 - 0.16 = 0.19 s would remain and this frame would hit the
        // limit of eight again.
        Assert.True(log.Count(l => l.StartsWith(".physics")) <= 1, "the accumulator is cut after the cap");
    }

    [Fact]
    public void ABehaviourCreatedDuringAFrame_StartsInTheNextFrame()
    {
        var log = new List<string>();
        var world = new TestWorld();
        var spawner = world.Scene.CreateObject("spawner").Add<Recorder>();
        spawner.OnFrameAction = r =>
        {
            // The spawner writes to its own list, so this one is empty only until the first spawn,
            // which keeps it to a single object.
            if (log.Count == 0)
            {
                var late = r.Scene!.CreateObject("late").Add<Recorder>();
                // OnCreate has already run inside Add, so its line went to the recorder's own list
                // and is missing from the expected logs.
                late.Log = log;
                late.Label = "late";
                log.Add("spawned");
            }
        };
        world.Frame();
        Assert.Equal(["spawned"], log);
        world.Frame();
        // The physics line appears because the second frame brings the total to 2/60 s, past one
        // step of 0.02; the start still comes first.
        Assert.Equal(["spawned", "late.start", "late.physics 0.02", "late.frame"], log);
    }

    [Fact]
    public void Destroy_TakesEffectAtTheEndOfTheFrame_WithDescendants()
    {
        var world = new TestWorld();
        var parent = world.Scene.CreateObject("parent");
        var child = world.Scene.CreateObject("child", parent.Transform);
        var childLog = child.Add<Recorder>();
        var killer = world.Scene.CreateObject("killer").Add<Recorder>();
        bool aliveDuringFrame = false;
        killer.OnFrameAction = r =>
        {
            // Requests the destruction once; in later frames the parent is no longer alive.
            if (parent.IsAlive && !parent.IsDestroyRequested)
            {
                r.Scene!.Destroy(parent);
                // Destroy only marks the objects during the frame: both are still alive, and the
                // mark has already reached the child.
                aliveDuringFrame = parent.IsAlive && child.IsAlive && child.IsDestroyRequested;
            }
        };
        world.Frame();
        Assert.True(aliveDuringFrame);
        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        Assert.False(childLog.IsAlive);
        Assert.DoesNotContain(parent, world.Scene.RootObjects);
        // The count must not grow in later frames, which shows that a destroyed behaviour gets no
        // more hooks.
        int before = childLog.Log.Count;
        world.Frames(2);
        Assert.Equal(before, childLog.Log.Count);
    }

    [Fact]
    public void SceneLoad_IsAppliedAfterTheFrame_AndTheRequestingOperationGoesOn()
    {
        var log = new List<string>();
        var scenes = new SceneCatalog().Add("first", scene =>
        {
            var a = scene.CreateObject("a").Add<Recorder>();
            a.OnFrameAction = r =>
            {
                // Only files the request: the rest of this hook and b's hook still run in the old
                // scene, as the log order proves.
                r.Runtime.LoadScene(1);
                log.Add("after request");
            };
            var b = scene.CreateObject("b").Add<Recorder>();
            b.OnFrameAction = _ => log.Add("b still runs");
        }).Add("second", scene => scene.CreateObject("fresh").Add<Recorder>());
        var world = new TestWorld(scenes);
        // A world built from a catalogue is given its first scene here, by index; index 1 is the
        // one requested later.
        world.Runtime.LoadSceneNow(0);
        var first = world.Scene;
        world.Frame();
        Assert.Equal(["after request", "b still runs"], log);
        Assert.NotSame(first, world.Scene);
        Assert.Equal(1, world.Scene.ListIndex);
        Assert.Equal("second", world.Scene.Name);
        Assert.All(first.RootObjects, o => Assert.False(o.IsAlive));
    }

    [Fact]
    public void FrameTime_ReadsTheFixedStepInsidePhysicsHooks()
    {
        var seen = new List<float>();
        var world = new TestWorld();
        var r = world.Scene.CreateObject("r").Add<Recorder>();
        r.OnPhysicsAction = x => seen.Add(x.Time.FrameTime);
        // Stored negated, so that one list can hold both readings and still tell frame hooks from
        // physics hooks.
        r.OnFrameAction = x => seen.Add(-x.Time.FrameTime);
        // Well below the frame length of 1/60 s, so the first frame already runs physics steps.
        world.Time.FixedStep = 0.004f;
        world.Frames(2);
        Assert.Contains(0.004f, seen);
        Assert.Contains(-(float)HeadlessLoop.FrameLength, seen);
    }

    [Fact]
    public void Lookups_SkipInactiveObjects_ExceptOnTheObjectItself()
    {
        var world = new TestWorld();
        var root = world.Scene.CreateObject("root");
        var hidden = world.Scene.CreateObject("hidden", root.Transform);
        var tyre = world.Scene.CreateObject("tyre", hidden.Transform).Add<Recorder>();
        hidden.Active = false;
        // The tyre is inactive only through its parent, yet asking its own object still finds it;
        // searches from the root or the scene do not.
        Assert.Same(tyre, tyre.SceneObject.Get<Recorder>());
        Assert.Null(root.FindInTree<Recorder>());
        Assert.Null(world.Scene.First<Recorder>());
        hidden.Active = true;
        Assert.Same(tyre, world.Scene.First<Recorder>());
        Assert.Same(tyre.SceneObject, world.Scene.Find("root/hidden/tyre"));
    }

    [Fact]
    public void SceneLoad_MakesEveryObjectActiveBeforeTheFirstOnCreate()
    {
        Recorder? foundLater = null;
        var world = new TestWorld(scene =>
        {
            var first = scene.CreateObject("first").Add<Recorder>();
            first.Label = "first";
            var later = scene.CreateObject("later").Add<Later>();
            // Runs in the first object's OnCreate, although the object it looks for was added
            // after it. Going live one object at a time would leave the result null.
            first.OnCreated = r => foundLater = r.Scene!.First<Later>();
        });
        Assert.NotNull(foundLater);
    }

    /// <summary>
    /// A type of its own, so the lookup cannot be satisfied by the first Recorder.
    /// </summary>
    private sealed class Later : Recorder;

    [Fact]
    public void InactiveAtLoad_GetsOnCreateWhenFirstActivated()
    {
        Recorder? late = null;
        var world = new TestWorld(scene =>
        {
            var o = scene.CreateObject("later");
            late = o.Add<Recorder>();
            // Switched off while the scene is still being built, before OnCreate would have been
            // called, so the log stays empty until activation.
            o.Active = false;
        });
        Assert.Empty(late!.Log);
        late.SceneObject.Active = true;
        Assert.Equal(["create"], late.Log.Select(l => l.TrimStart('.')));
        world.Frame();
        Assert.Contains(".start", late.Log);
    }

    [Fact]
    public void Transform_KeepsOrResetsTheWorldPose_OnAttachTo()
    {
        var world = new TestWorld();
        var parent = world.Scene.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = ChainDerby.Engine.Maths.Rotation.FromAngles(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = world.Scene.CreateObject("child");
        child.Transform.Position = new Vector3(10, 0, 4);
        child.Transform.AttachTo(parent.Transform, keepWorld: true);
        var comparer = new Vector3Comparer(1e-4f);
        Assert.Equal(new Vector3(10, 0, 4), child.Transform.Position, comparer);
        // The world offset from the parent is (0, 0, 4). Dividing by the scale of 2 gives length
        // 2, and undoing the 90 degree turn lays it along -x.
        Assert.Equal(new Vector3(-2, 0, 0), child.Transform.LocalPosition, comparer);
        // A vector ignores the parent's position but not its scale: length 8 becomes 4.
        Assert.Equal(new Vector3(0, 0, 4), parent.Transform.VectorToLocal(new Vector3(8, 0, 0)), comparer);
        Assert.Equal(child.Transform.Position, parent.Transform.PointToWorld(child.Transform.LocalPosition), comparer);

        child.Transform.AttachTo(null, keepWorld: true);
        Assert.Equal(new Vector3(10, 0, 4), child.Transform.Position, comparer);
        // Without keepWorld the local numbers stay as they are and are read relative to the new
        // parent, which moves the object to world (18, 0, -20).
        child.Transform.AttachTo(parent.Transform, keepWorld: false);
        Assert.Equal(new Vector3(10, 0, 4), child.Transform.LocalPosition, comparer);
    }
}
