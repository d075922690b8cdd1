/*
 * Checks background workers: how they are cancelled, joined and reported, and how their results
 * reach the game loop. Cancelling is cooperative, as a worker gets a token and has to return by
 * itself. The first tests drive Workers directly; the later ones go through Runtime, where loading
 * a scene stops the workers and a frame delivers finished results. Errors go to a writer as single
 * lines.
 */
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Platform;

namespace ChainDerby.Engine.Tests.Platform;

public sealed class WorkersTests
{
    private readonly StringWriter _errors = new();

    /// <summary>
    /// Returns normally once the token is cancelled, so a worker that uses it ends without an
    /// exception.
    /// </summary>
    private static void WaitForAbort(CancellationToken token) => token.WaitHandle.WaitOne();

    [Fact]
    public void CancelAndJoinAll_StopsEveryWorker_EvenOneStartedWhileStopping()
    {
        var workers = new Workers(_errors);
        WorkerHandle? late = null;
        // "late" is started after the token is cancelled, so while CancelAndJoinAll is already
        // running. Joining just the workers known at the start would miss it.
        var first = workers.Start(token =>
        {
            WaitForAbort(token);
            late = workers.Start(WaitForAbort, "late");
        }, "first");

        workers.CancelAndJoinAll();

        Assert.False(first.IsAlive);
        Assert.NotNull(late);
        Assert.False(late.IsAlive);
        Assert.True(late.IsAbortRequested);
        Assert.Empty(_errors.ToString());
    }

    [Fact]
    public void JoinAll_WaitsForWorkToEnd_WithoutCancellingIt()
    {
        var workers = new Workers(_errors);
        int result = 0;
        var handle = workers.Start(_ =>
        {
            // The pause makes it likely that JoinAll is called while the work is still going on,
            // so it really has to wait.
            Thread.Sleep(50);
            result = 42;
        });

        workers.JoinAll();

        Assert.Equal(42, Volatile.Read(ref result));
        Assert.False(handle.IsAbortRequested);
    }

    [Fact]
    public void RequestAbort_StopsOnlyThatWorker()
    {
        var workers = new Workers(_errors);
        var superseded = workers.Start(WaitForAbort);
        var current = workers.Start(WaitForAbort);

        superseded.RequestAbort();
        // RequestAbort does not promise that the worker has ended on return. The time limit turns
        // a stuck worker into a failed assertion instead of a hang.
        SpinWait.SpinUntil(() => !superseded.IsAlive, TimeSpan.FromSeconds(10));

        Assert.False(superseded.IsAlive);
        Assert.True(current.IsAlive);
        // The second worker is still waiting on its token and would outlive the test.
        workers.CancelAndJoinAll();
    }

    /// <summary>
    /// The work, whether to ask it to stop, and the line expected. A newline in the message becomes
    /// a space, and a cancellation exception counts as an error unless a stop was requested.
    /// </summary>
    public static TheoryData<Action<CancellationToken>, bool, string?> Faults => new()
    {
        { _ => throw new InvalidOperationException("bake\nfailed"), false, "error in worker w: InvalidOperationException: bake failed" },
        { _ => throw new OperationCanceledException("not asked to stop"), false, "error in worker w: OperationCanceledException: not asked to stop" },
        { token => { WaitForAbort(token); token.ThrowIfCancellationRequested(); }, true, null },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void WorkerException_IsReportedOnOneLine_ButStoppingOnRequestIsNot(Action<CancellationToken> work, bool abort, string? expected)
    {
        var workers = new Workers(_errors);
        var handle = workers.Start(work, "w");
        if (abort)
        {
            // JoinAll does not cancel, so without this the waiting case would never end.
            handle.RequestAbort();
        }

        workers.JoinAll();

        string[] lines = _errors.Lines();
        Assert.Equal(expected is null ? [] : [expected], lines);
    }

    [Fact]
    public void SceneChange_CancelsAndJoinsTheWorkers()
    {
        var scenes = new SceneCatalog().Add("a", _ => { }).Add("b", _ => { });
        var runtime = new Runtime(new RuntimeOptions { Scenes = scenes, ErrorOutput = _errors, Deterministic = false });
        runtime.LoadSceneNow("a");
        // This worker ends on cancellation alone, so if the scene change joined without
        // cancelling, the test would hang.
        var handle = runtime.Workers.Start(WaitForAbort);

        runtime.LoadSceneNow("b");

        Assert.False(handle.IsAlive);
        Assert.True(handle.IsAbortRequested);
    }

    [Fact]
    public void Results_AreDeliveredAsTheNextFrameStarts_InStartOrder_ButNotThoseOfWorkersAskedToStopOrThatFailed()
    {
        var runtime = new Runtime(new RuntimeOptions { ErrorOutput = _errors });
        var loop = new HeadlessLoop(runtime);
        var delivered = new List<string>();
        // The first worker ends last: the order is the order they started in.
        runtime.Workers.Start(_ => { Thread.Sleep(40); return "slow"; }, r =>
        {
            delivered.Add(r);
            // Started by a delivery: its result waits for the frame after, however quick it is.
            runtime.Workers.Start(_ => "late", delivered.Add);
        });
        runtime.Workers.Start(_ => "quick", delivered.Add);
        // It still returns a value after being stopped, and that value must be thrown away.
        runtime.Workers.Start(token => { WaitForAbort(token); return "stopped"; }, delivered.Add).RequestAbort();
        runtime.Workers.Start<string>(_ => throw new InvalidOperationException("failed"), delivered.Add, "broken");
        // Starting a worker delivers nothing, even if it has finished by now; delivery belongs to
        // the frame.
        Assert.Empty(delivered);

        // "slow" may still be sleeping here, so the frame has to wait for it, not just collect
        // what is ready.
        loop.Frame();
        Assert.Equal(["slow", "quick"], delivered);

        loop.Frame();
        Assert.Equal(["slow", "quick", "late"], delivered);
        // The failed worker is reported, while the one asked to stop leaves no line.
        Assert.Equal(["error in worker broken: InvalidOperationException: failed"], _errors.Lines());
    }

    [Fact]
    public void SceneChange_DropsWhatItsWorkersHadToDeliver()
    {
        var scenes = new SceneCatalog().Add("a", _ => { }).Add("b", _ => { });
        var runtime = new Runtime(new RuntimeOptions { Scenes = scenes, ErrorOutput = _errors });
        runtime.LoadSceneNow("a");
        bool delivered = false;
        // This may well finish before the scene changes, so a result that is ready must be dropped
        // as well.
        runtime.Workers.Start(_ => 1, _ => delivered = true);

        runtime.LoadSceneNow("b");
        // A frame has to run, because without one nothing would be delivered and the test would
        // prove nothing.
        new HeadlessLoop(runtime).Frame();

        Assert.False(delivered);
    }
}
