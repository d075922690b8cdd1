/*
 * Checks how routines run on a host behaviour: the first part executes inside StartRoutine, later
 * parts resume in following frames, and waits in seconds follow scaled time. Steps is the healthy
 * routine whose log lines show how far it got, while Faulty and FaultyAtOnce throw. The tests end
 * routines by stopping, deactivating or destroying the host, or by an exception, and check that
 * other routines go on.
 */
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Routines;

namespace ChainDerby.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Logs three lines with a wait after the first and second. Zero seconds makes the first wait a
    /// single frame, the same as the null yielded later.
    /// </summary>
    private static IEnumerator<Wait?> Steps(List<string> log, string name, double seconds = 0)
    {
        log.Add($"{name} 1");
        yield return seconds > 0 ? Wait.Seconds(seconds) : Wait.NextFrame;
        log.Add($"{name} 2");
        yield return null;
        log.Add($"{name} 3");
    }

    [Fact]
    public void StartRoutine_RunsTheFirstStepInsideTheCall()
    {
        var world = new TestWorld();
        var host = world.Scene.CreateObject("host").Add<Recorder>();
        var log = new List<string>();
        host.StartRoutine(Steps(log, "r"));
        log.Add("after start");
        Assert.Equal(["r 1", "after start"], log);
        world.Frame();
        Assert.Equal(["r 1", "after start", "r 2"], log);
        world.Frames(2);
        Assert.Equal("r 3", log[^1]);
    }

    [Fact]
    public void WaitSeconds_IsInScaledTime()
    {
        var world = new TestWorld();
        var host = world.Scene.CreateObject("host").Add<Recorder>();
        world.Time.TimeScale = 0.2f;
        var log = new List<string>();
        host.StartRoutine(Steps(log, "r", seconds: 1));
        int frames = 0;
        // The count stays at 1 until the wait is over; the limit of 1000 frames keeps a wait that
        // never ends from hanging the test.
        while (log.Count == 1 && frames < 1000)
        {
            world.Frame();
            frames++;
        }
        // One second at a fifth of the speed: five seconds of 60 Hz frames.
        Assert.InRange(frames, 299, 301);
    }

    [Fact]
    public void Routines_StopWithTheirHost_ButNotWithAnotherBehavioursStop()
    {
        var world = new TestWorld();
        var a = world.Scene.CreateObject("a").Add<Recorder>();
        var b = world.Scene.CreateObject("b").Add<Recorder>();
        var c = world.Scene.CreateObject("c").Add<Recorder>();
        var log = new List<string>();
        var ra = a.StartRoutine(Steps(log, "a"));
        var rb = b.StartRoutine(Steps(log, "b"));
        var rc = c.StartRoutine(Steps(log, "c"));
        // a's code stops b's routines: only b's hosted ones end.
        b.StopAllRoutines();
        // Each host loses its routine in a different way: b by the stop call, a by deactivation
        // and c by destruction.
        a.SceneObject.Active = false;
        world.Scene.Destroy(c.SceneObject);
        world.Frames(3);
        // Only the parts run inside StartRoutine are logged; none of the three gets a second one.
        Assert.Equal(["a 1", "b 1", "c 1"], log);
        Assert.True(ra.IsFinished && rb.IsFinished && rc.IsFinished);

        // Reactivation does not bring a stopped routine back.
        a.SceneObject.Active = true;
        world.Frames(3);
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void RoutineHostedOnAnotherBehaviour_StopsWithThatHost()
    {
        var world = new TestWorld();
        var camera = world.Scene.CreateObject("camera").Add<Recorder>();
        var car = world.Scene.CreateObject("car").Add<Recorder>();
        var log = new List<string>();
        car.StartRoutine(Steps(log, "look"));
        // The camera hosts no routine, so the car's must go on to its second line.
        camera.StopAllRoutines();
        world.Frame();
        Assert.Equal(["look 1", "look 2"], log);
        car.SceneObject.Active = false;
        world.Frames(2);
        Assert.Equal(2, log.Count);
    }

    private static IEnumerator<Wait?> Faulty(List<string> log)
    {
        log.Add("faulty 1");
        yield return null;
        throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Calling an iterator method runs none of its body, so the exception comes from the first
    /// step, inside StartRoutine.
    /// </summary>
    private static IEnumerator<Wait?> FaultyAtOnce()
    {
        throw new InvalidOperationException("at once");
#pragma warning disable CS0162 // the yield makes this an iterator
        yield break;
#pragma warning restore CS0162
    }

    [Fact]
    public void AnException_EndsThatRoutineOnly_AndIsReportedWithItsHost()
    {
        var world = new TestWorld();
        var host = world.Scene.CreateObject("Car0").Add<Recorder>();
        var log = new List<string>();
        // Must return normally although the routine throws during the call; the next log line
        // proves that it did.
        host.StartRoutine(FaultyAtOnce());
        log.Add("caller goes on");
        host.StartRoutine(Faulty(log));
        host.StartRoutine(Steps(log, "healthy"));
        world.Frames(3);
        // The healthy routine finishes all three parts although it shares its host with both
        // failing ones.
        Assert.Equal(["caller goes on", "faulty 1", "healthy 1", "healthy 2", "healthy 3"], log);
        var lines = world.ErrorLines;
        // One line for each of the two exceptions, both naming the host object.
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => Assert.Contains("Car0", l));
    }
}
