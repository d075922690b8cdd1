using ChainDerby.Engine.Core;
using ChainDerby.Engine.Platform;
using ChainDerby.Engine.Scenes;
using ChainDerby.Game.autopilot;
using ChainDerby.Game.cars;
using ChainDerby.Game.level;
using ChainDerby.Game.Tests.Fixtures;

namespace ChainDerby.Game.Tests.autopilot;

/// <summary>
/// A shipped level scene played headless on the manual clock by the autopilot, with a fixed seed,
/// in-memory settings and analytics, and the log lines kept with the frame they were written in.
/// </summary>
internal sealed class ShippedLevel
{
    /// <summary>The longest a level may take: 120 seconds of play.</summary>
    public const int MaxFrames = 7200;

    public ShippedLevel(int level, int seed, Autopilot? autopilot = null)
    {
        Autopilot = autopilot ?? new Autopilot(seed);
        Runtime = new Runtime(new RuntimeOptions
        {
            Scenes = new SceneFileSource(ShippedContent.Root, [GameAssembly.Assembly]),
            Seed = seed,
            AnalyticsSink = Analytics,
            Settings = Settings,
            ErrorOutput = Errors,
        });
        Runtime.Log.LineWritten += line => Log.Add((Runtime.Time.FrameCount, line));
        Runtime.LoadSceneNow(level);
        Loop = new HeadlessLoop(Runtime);
    }

    public Runtime Runtime { get; }
    public HeadlessLoop Loop { get; }
    public Autopilot Autopilot { get; }
    public MemoryAnalyticsSink Analytics { get; } = new();
    public SettingsStore Settings { get; } = SettingsStore.InMemory();
    public StringWriter Errors { get; } = new();
    public List<(long Frame, string Line)> Log { get; } = [];

    public Scene Scene => Runtime.Scene;
    public GameManager Manager => Scene.First<GameManager>()!;
    public CarPlayer Player => Scene.First<CarPlayer>()!;
    public long Frame => Runtime.Time.FrameCount;

    /// <summary>Frames under the autopilot until the condition holds, at most maxFrames; false if it never did.</summary>
    public bool Until(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
        {
            Loop.Input = Autopilot.NextInput(Scene);
            Loop.Frame();
        }
        return condition();
    }

    public void Frames(int count) => Until(() => false, count);

    /// <summary>The analytics lines as text, parameters in their order.</summary>
    public IEnumerable<string> AnalyticsLines => Analytics.Events.Select(e =>
        e.Name + " " + string.Join(",", e.Parameters.Select(p => $"{p.Key}={p.Value}")));
}
