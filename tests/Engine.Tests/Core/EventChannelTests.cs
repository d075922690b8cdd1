/*
 * Checks when and to whom raised events are delivered, using a TestWorld whose frames the test
 * steps by hand. Raise only queues an event; the listeners hear it during Frame, after the
 * physics, frame and routine code has run and before a requested scene change takes effect. The
 * tests write down what happens in a list and compare its exact order.
 */
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Routines;

namespace ChainDerby.Engine.Tests.Core;

public sealed class EventChannelTests
{
    private readonly record struct Bang(string By);

    private readonly record struct Thud(int Loudness);

    [Fact]
    public void Events_AreDeliveredAfterTheRoutines_InRaiseOrderAcrossTypes_ToListenersInTheirOrder()
    {
        var log = new List<string>();
        var world = new TestWorld(scene =>
        {
            var a = scene.CreateObject("a").Add<Recorder>();
            a.Log = log;
            a.OnPhysicsAction = r => r.Runtime.Events.Raise(new Thud(1));
            a.OnFrameAction = r =>
            {
                r.Runtime.Events.Raise(new Bang("frame"));
                r.StartRoutine(Later(r, log));
            };
        });
        var events = world.Runtime.Events;
        events.Listen<Bang>(b => log.Add("first hears " + b.By));
        events.Listen<Thud>(t => log.Add("thud " + t.Loudness));
        events.Listen<Bang>(b => log.Add("second hears " + b.By));
        // The routine started in this frame stops at its yield and resumes in the next one, so a
        // warm-up frame is needed before a full round can be logged.
        world.Frame();
        log.Clear();

        world.Frame();

        // The thud comes first because physics raised it first, although a Bang listener was
        // registered before the Thud one.
        Assert.Equal([".physics 0.02", ".frame", "routine", "thud 1", "first hears frame", "second hears frame", "first hears routine", "second hears routine"], log);
        Assert.Equal(0, events.Pending);
    }

    private static IEnumerator<Wait?> Later(Behaviour host, List<string> log)
    {
        yield return null;
        log.Add("routine");
        host.Runtime.Events.Raise(new Bang("routine"));
    }

    [Fact]
    public void AListener_SeesWhatTheEventNames_StillAlive_AndNeverAnEventOfTheSceneBefore()
    {
        var world = new TestWorld(new SceneCatalog().Add("one", _ => { }).Add("two", _ => { }));
        world.Runtime.LoadSceneNow("one");
        var doomed = world.Scene.CreateObject("doomed");
        var heard = new List<(bool Alive, string Scene)>();
        world.Runtime.Events.Listen<Bang>(_ => heard.Add((doomed.IsAlive, world.Scene.Name)));

        // The raise, the destruction and the scene change are all requested before a frame runs.
        // The listener must still find the object alive in scene one; the second frame would
        // reveal a repeated delivery in scene two.
        world.Runtime.Events.Raise(new Bang("x"));
        world.Scene.Destroy(doomed);
        world.Runtime.LoadScene("two");
        world.Frame();
        world.Frame();

        Assert.Equal([(true, "one")], heard);
        Assert.False(doomed.IsAlive);
        Assert.Equal("two", world.Scene.Name);
    }

    [Fact]
    public void AFaultyListener_IsReported_AndTheOthersStillHear_AsDoesALaterListenerAfterOneStops()
    {
        var world = new TestWorld();
        var heard = new List<string>();
        var events = world.Runtime.Events;
        // Declared before it is assigned because the lambda passes its own delegate to
        // StopListening.
        Action<Bang> quitter = null!;
        quitter = _ =>
        {
            heard.Add("quitter");
            events.StopListening(quitter);
        };
        events.Listen<Bang>(_ => throw new InvalidOperationException("broken"));
        events.Listen(quitter);
        events.Listen<Bang>(b => heard.Add(b.By));

        events.Raise(new Bang("one"));
        world.Frame();
        events.Raise(new Bang("two"));
        world.Frame();

        // The quitter hears only the first event, and removing it in the middle of a delivery does
        // not make the listener after it miss that event.
        Assert.Equal(["quitter", "one", "two"], heard);
        // The throwing listener stays registered, so it is reported once for each of the two
        // events.
        Assert.Equal(2, world.ErrorLines.Count(l => l.Contains("a listener of Bang", StringComparison.Ordinal) && l.Contains("broken", StringComparison.Ordinal)));
    }
}
