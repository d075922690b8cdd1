using ChainDerby.Game.autopilot;
using ChainDerby.Game.cars;
using ChainDerby.Game.level;
using ChainDerby.Game.Tests.Fixtures;

namespace ChainDerby.Game.Tests.autopilot;

/// <summary>
/// A shipped level scene played by the autopilot, with a fixed seed, in-memory settings and
/// analytics, and the log lines kept with the frame they were written in.
/// </summary>
internal sealed class ShippedLevel : TestWorld
{
    /// <summary>The longest a level may take: 120 seconds of play.</summary>
    public const int MaxFrames = 7200;

    public ShippedLevel(int level, int seed, Autopilot? autopilot = null)
        : base(ShippedScenes.Source(), seed)
    {
        Autopilot = autopilot ?? new Autopilot(seed);
        Runtime.Log.LineWritten += line => LogByFrame.Add((FrameCount, line));
        Runtime.LoadSceneNow(level);
    }

    public Autopilot Autopilot { get; }
    public List<(long Frame, string Line)> LogByFrame { get; } = [];

    public GameManager Manager => Scene.First<GameManager>()!;
    public CarPlayer Player => Scene.First<CarPlayer>()!;
    public long FrameCount => Runtime.Time.FrameCount;

    /// <summary>Frames under the autopilot until the condition holds, at most maxFrames; false if it never did.</summary>
    public bool PlayUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
        {
            Frame(Autopilot.NextInput(Scene));
        }
        return condition();
    }

    public void Play(int frames) => PlayUntil(() => false, frames);

    /// <summary>The analytics lines as text, parameters in their order.</summary>
    public IEnumerable<string> AnalyticsLines => Analytics.Events.Select(e =>
        e.Name + " " + string.Join(",", e.Parameters.Select(p => $"{p.Key}={p.Value}")));
}
