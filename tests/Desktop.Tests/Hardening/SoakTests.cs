using System.Text.Json;
using ChainDerby.Desktop.Hosting;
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
public sealed class SoakTests(ITestOutputHelper output) : IDisposable
{
    private const int Levels = 8;

    // Each level gets its 120 seconds of play, and as many again for retries.
    private const int MaxFrames = Levels * 2 * 7200;

    // An attempt this long is stuck (a car wedged under a big ball gift stays there): it is
    // restarted as RETRY would, and counted.
    private const int StuckFrames = 3 * 3600;

    private readonly ScratchFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Autopilot_PlaysEightLevelsInARow_WithNoFault_NoLeak_AndWellFormedAnalytics()
    {
        var errors = new StringWriter();
        string analytics = _folder.File(JsonLinesAnalyticsSink.FileName);
        var runtime = new Runtime(new RuntimeOptions
        {
            Scenes = GameScenes.Create(GameLauncher.ContentRoot),
            Seed = 3,
            Settings = SettingsStore.Open(_folder.File(SettingsStore.FileName), errors),
            AnalyticsSink = new JsonLinesAnalyticsSink(analytics, errors),
            ErrorOutput = errors,
            InlineWorkers = false,
        });
        var loop = new HeadlessLoop(runtime);
        var autopilot = new Autopilot(seed: 3);
        var scene = runtime.LoadSceneNow(0);
        // Code and shared pools fill while each level is first played: the first lap over the
        // levels warms them. The heap after the load that ends it is the figure the same load a
        // lap later must come back to within a tenth; loads in between vary with the scene and
        // with what its level left in the pools.
        var heaps = new List<(int Wins, int Scene, long Bytes)> { (0, 0, SettledHeap()) };
        int wins = 0, retries = 0, stuck = 0, frame = 0, attemptStart = 0;
        bool loaded = false;

        for (; frame < MaxFrames && wins < Levels; frame++)
        {
            loop.Input = autopilot.NextInput(runtime.Scene);
            if (loaded)
            {
                // Weighed once the autopilot has let go of the scene before.
                heaps.Add((wins, scene.BuildIndex, SettledHeap()));
                loaded = false;
            }
            loop.Frame();
            if (runtime.Scene == scene)
            {
                if (frame - attemptStart > StuckFrames)
                {
                    stuck++;
                    attemptStart = frame;
                    scene.FindObjectOfType<GameManager>()!.ResetTheGame();
                }
                continue;
            }
            attemptStart = frame;
            bool won = runtime.Scene.BuildIndex == (scene.BuildIndex + 1) % runtime.SceneCount;
            Assert.True(won || runtime.Scene.BuildIndex == scene.BuildIndex, $"frame {frame}: scene {scene.BuildIndex} led to {runtime.Scene.BuildIndex}");
            wins += won ? 1 : 0;
            retries += won ? 0 : 1;
            Assert.Equal(0, runtime.Workers.AliveCount);
            scene = runtime.Scene;
            loaded = true;
        }
        autopilot.NextInput(runtime.Scene);
        heaps.Add((wins, scene.BuildIndex, SettledHeap()));

        output.WriteLine($"{wins} levels won, {retries} retries ({stuck} of them after a stuck attempt), {frame} frames; heap after each load (wins, scene: KiB): {string.Join(", ", heaps.Select(h => $"{h.Wins}, {h.Scene}: {h.Bytes / 1024}"))}");
        Assert.Equal("", errors.ToString());
        Assert.Equal(Levels, wins);
        int lap = runtime.SceneCount;
        long warm = heaps.First(h => h.Wins == lap).Bytes;
        Assert.InRange(heaps[^1].Bytes, warm * 0.9, warm * 1.1);
        var events = File.ReadAllLines(analytics).Select(WellFormedEvent).ToList();
        Assert.Equal(Levels, events.Count(name => name == "level_finish"));
        // One start per attempt: the run ends on the load after the last win, before its start.
        Assert.Equal(Levels + retries, events.Count(name => name == "level_start"));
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
