using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Xunit.Abstractions;

namespace ChainDerby.Game.Tests.arenas;

/// <summary>
/// Every level played headless over five seeds, by the autopilot and by one held drag, the runs
/// side by side on their own worlds: how much of play is slow motion, whether the looks show the
/// car they turn to, whether a held drag can win, how long the autopilot takes, and that the levels
/// get harder in order.
/// </summary>
[SlowTest]
public sealed class ArenaMeasurementTests(ITestOutputHelper output)
{
    private static readonly int Levels = ShippedContent.Levels.Count;
    private static readonly int[] Seeds = [1, 2, 3, 4, 5];
    private const double HeldSeconds = 180;
    private const float HeldPixels = 90f;

    // Four levels' worth of play: a loss is retried, as a person would.
    private const int AutopilotFrames = 4 * 7200;

    [Fact]
    public void EveryLevel_KeepsSlowMotionShortAndOnTheCar_ResistsAHeldDrag_AndIsWonInItsTime()
    {
        var autopilot = new ConcurrentDictionary<(int Level, int Seed), LevelRunResult>();
        var held = new ConcurrentDictionary<(int Level, int Seed), LevelRunResult>();
        var jobs = (from level in Enumerable.Range(0, Levels) from seed in Seeds from kind in new[] { true, false } select (level, seed, kind)).ToList();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, job =>
        {
            if (job.kind)
            {
                autopilot[(job.level, job.seed)] = LevelRun.Autopilot(job.level, job.seed, AutopilotFrames);
            }
            else
            {
                // Left on odd seeds, right on even ones: the arenas are not symmetric.
                held[(job.level, job.seed)] = LevelRun.Held(job.level, job.seed, job.seed % 2 == 0 ? HeldPixels : -HeldPixels, HeldSeconds);
            }
        });

        var table = new StringBuilder();
        var failures = new List<string>();
        var firstTries = new int[Levels];
        for (int level = 0; level < Levels; level++)
        {
            var runs = Seeds.Select(s => autopilot[(level, s)]).ToList();
            var drags = Seeds.Select(s => held[(level, s)]).ToList();
            var summary = LevelSummary.Of(runs, drags);
            table.AppendLine(summary.Table($"level{level + 1}", Seeds));
            failures.AddRange(summary.Failures().Select(f => $"level{level + 1}: {f}"));
            firstTries[level] = runs.Count(r => r.Won && r.Attempts == 1);
        }
        // A newcomer meets the levels in order: none may be won at the first try less often than the next.
        table.AppendLine($"won at the first try, levels 1 to {Levels}: {string.Join(", ", firstTries.Select(w => $"{w}/{Seeds.Length}"))}");
        for (int level = 0; level + 1 < Levels; level++)
        {
            if (firstTries[level] < firstTries[level + 1])
            {
                failures.Add($"level{level + 1} is won at the first try less often than level{level + 2}");
            }
        }
        output.WriteLine(table.ToString());
        Assert.True(failures.Count == 0, string.Join("\n", failures) + "\n\n" + table);
    }
}
