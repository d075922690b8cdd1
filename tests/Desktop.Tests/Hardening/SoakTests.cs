using System.Runtime.CompilerServices;
using System.Text.Json;
using ChainDerby.Desktop.Scenes;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Platform;
using ChainDerby.Game.autopilot;
using ChainDerby.Game.level;
using Xunit.Abstractions;

namespace ChainDerby.Desktop.Tests.Hardening;

/// <summary>
/// The autopilot plays the shipped levels one after another through NEXT, retrying after
/// losses, on the manual clock with real worker threads and the desktop's settings and
/// analytics files.
/// </summary>
[Collection(Name)]
[SlowTest]
public sealed class SoakTests(ITestOutputHelper output) : IDisposable
{
    // Alone: the heap is weighed for the whole process, other tests' scenes included.
    public const string Name = "Soak";

    private const int Levels = 8;

    // Each level gets its 120 seconds of play, and twice as many again for retries: the later
    // levels are meant to be lost now and then, by the autopilot too.
    private const int MaxFrames = Levels * 3 * 7200;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Autopilot_PlaysEightLevelsInARow_WithNoFault_NoLeak_AndWellFormedAnalytics()
    {
        var errors = new StringWriter();
        string analytics = _folder.File(JsonLinesAnalyticsSink.FileName);
        var run = new SoakRun(new RuntimeOptions
        {
            Scenes = GameScenes.Create(ShippedContent.Root),
            Seed = 3,
            Settings = SettingsStore.Open(_folder.File(SettingsStore.FileName), errors),
            AnalyticsSink = new JsonLinesAnalyticsSink(analytics, errors),
            ErrorOutput = errors,
            // Real worker threads, on the manual clock the headless loop steps.
            Deterministic = false,
            Clock = new ManualClock(),
        });
        // Code and shared pools fill while each level is first played: the first lap over the
        // levels warms them, and the heap after the load that ends it is the figure every later
        // load must come back to.
        var heaps = new List<(int Wins, int Scene, long Bytes)> { (0, 0, SettledHeap()) };
        int frame = 0;

        for (; frame < MaxFrames && run.Wins < Levels; frame++)
        {
            if (run.Frame() is { } load)
            {
                Assert.True(load.Won || load.From == load.To, $"frame {frame}: scene {load.From} led to {load.To}");
                Assert.Equal(0, run.Runtime.Workers.AliveCount);
                heaps.Add((run.Wins, load.To, SettledHeap()));
            }
        }

        output.WriteLine($"{run.Wins} levels won, {run.Retries} retries ({run.Restarts} of them restarts of a stuck attempt), {frame} frames; heap after each load (wins, scene: KiB): {string.Join(", ", heaps.Select(h => $"{h.Wins}, {h.Scene}: {h.Bytes / 1024}"))}");
        Assert.Equal("", errors.ToString());
        Assert.Equal(Levels, run.Wins);
        int lap = run.Runtime.SceneCount;
        long warm = heaps.First(h => h.Wins == lap).Bytes;
        // A leak grows the heap load after load; one that settles lower (a lighter level, fewer
        // dents kept) is no fault.
        Assert.All(heaps.Where(h => h.Wins >= lap), h => Assert.True(h.Bytes <= warm * 1.1,
            $"after {h.Wins} wins, scene {h.Scene}: {h.Bytes / 1024} KiB against {warm / 1024} KiB after the first lap"));
        var events = File.ReadAllLines(analytics).Select(WellFormedEvent).ToList();
        Assert.Equal(Levels, events.Count(name => name == "level_finish"));
        // One start per attempt: the run ends on the load after the last win, before its start.
        Assert.Equal(Levels + run.Retries, events.Count(name => name == "level_start"));
    }

    /// <summary>
    /// The runtime under the autopilot, a frame at a time. It alone holds the scenes, so that no
    /// scene played before stays reachable from the test's own frame when the heap is weighed.
    /// </summary>
    private sealed class SoakRun
    {
        // An attempt this long is stuck (the autopilot cannot end it): it is restarted as RETRY
        // would, and counted.
        private const int StuckFrames = 3 * 3600;

        private readonly TestWorld _world;
        private readonly Autopilot _autopilot = new(seed: 3);
        private Scene _scene;
        private int _attemptFrames;

        public SoakRun(RuntimeOptions options)
        {
            _world = new TestWorld(new Runtime(options));
            _scene = Runtime.LoadSceneNow(0);
        }

        public Runtime Runtime => _world.Runtime;
        public int Wins { get; private set; }
        public int Retries { get; private set; }
        public int Restarts { get; private set; }

        /// <summary>One frame; the scene load it ended with, if any, once the autopilot has seen the new scene.</summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        public (int From, int To, bool Won)? Frame()
        {
            _world.Frame(_autopilot.NextInput(Runtime.Scene));
            if (Runtime.Scene == _scene)
            {
                if (++_attemptFrames > StuckFrames)
                {
                    Restarts++;
                    _attemptFrames = 0;
                    _scene.First<GameManager>()!.ResetTheGame();
                }
                return null;
            }
            int from = _scene.ListIndex, to = Runtime.Scene.ListIndex;
            bool won = to == (from + 1) % Runtime.SceneCount;
            Wins += won ? 1 : 0;
            Retries += won ? 0 : 1;
            _scene = Runtime.Scene;
            _attemptFrames = 0;
            // The autopilot lets go of the scene before once it has looked at this one.
            _ = _autopilot.NextInput(_scene);
            return (from, to, won);
        }
    }

    /// <summary>The managed heap once garbage is gone.</summary>
    private static long SettledHeap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>The line's event name, once it holds a UTC time, a known name and an object of parameters, and nothing else.</summary>
    private static string WellFormedEvent(string line)
    {
        using var json = JsonDocument.Parse(line);
        var root = json.RootElement;
        Assert.Equal(["time", "name", "parameters"], root.EnumerateObject().Select(p => p.Name));
        Assert.EndsWith("Z", root.GetProperty("time").GetString());
        Assert.True(root.GetProperty("time").TryGetDateTime(out _), line);
        string name = root.GetProperty("name").GetString()!;
        Assert.Contains(name, new[] { "level_start", "level_finish" });
        Assert.Equal(JsonValueKind.Object, root.GetProperty("parameters").ValueKind);
        return name;
    }
}

[CollectionDefinition(SoakTests.Name, DisableParallelization = true)]
public sealed class SoakCollection;
