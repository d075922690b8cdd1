using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using ChainDerby.Desktop.Tests.Window;

namespace ChainDerby.Desktop.Tests.Hardening;

/// <summary>A person's first level in the real window, driven from outside with xdotool.</summary>
[Collection(WindowCollection.Name)]
[SlowTest]
public sealed class EndToEndTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly TempFolder _folder = new();
    private readonly string _content;

    /// <summary>The shipped content with level 1's opponents wrecked by two ball hits (see <see cref="GameTrace.TwoHitOpponents"/>).</summary>
    public EndToEndTests() => _content = GameTrace.TwoHitOpponents(_folder.Path, "level1");

    public void Dispose() => _folder.Dispose();

    /// <summary>Two-hit opponents are wrecked in 15-60 s of play; two attempts this long keep the test within about 220 s.</summary>
    private static readonly TimeSpan AttemptPatience = TimeSpan.FromSeconds(110);

    /// <summary>Each attempt's seed: a stuck attempt is played again as a fresh game, as the soak restarts one.</summary>
    private static readonly int[] Seeds = [1, 2];

    [WindowFact(needsXdotool: true)]
    public void StartDragRightAutopilotNext_TurnsRight_WinsAndOpensTheNextLevel_WithBothEvents()
    {
        var stuck = new List<string>();
        foreach (int seed in Seeds)
        {
            if (TryFirstLevel(seed, out string? stuckAt))
            {
                CheckEvents();
                return;
            }
            stuck.Add($"seed {seed}: {stuckAt}");
        }
        Assert.Fail("no attempt won the first level: " + string.Join("; ", stuck));
    }

    /// <summary>
    /// One attempt in a fresh data folder: start, drag right, the autopilot plays on; once won, a
    /// person presses NEXT. False when the win did not come in time (the attempt is stuck).
    /// </summary>
    private bool TryFirstLevel(int seed, out string? stuckAt)
    {
        stuckAt = null;
        foreach (string file in Directory.GetFiles(_folder.Path))
        {
            File.Delete(file);
        }
        string trace = Path.Combine(_folder.Path, "trace.txt");
        using var game = GameProcess.Start(GameProcess.BuiltProgram, _folder.Path, "--content", _content, "--level", "1", "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--data-dir", _folder.Path, "--trace", trace, "--autoplay-after", "4", "--frames", "30000");
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        bool won = false;
        try
        {
            string window = Xdotool.GameWindow();
            // The start panel spans the bottom of the screen; then a drag of 160 px to the right, held a second.
            Xdotool.Run(Patience, "mousemove", "--window", window, "640", "600", "sleep", "0.3", "mousedown", "1", "sleep", "0.1", "mouseup", "1",
                "sleep", "0.3", "mousemove", "--window", window, "640", "400", "sleep", "0.1", "mousedown", "1", "sleep", "0.1",
                "mousemove", "--window", window, "720", "400", "sleep", "0.1", "mousemove", "--window", window, "800", "400",
                "sleep", "1.0", "mouseup", "1");

            string playing = WaitFor(trace, l => l.Contains("playing=True", StringComparison.Ordinal), TimeSpan.FromSeconds(5));
            // The heading grows clockwise seen from above: a turn to the right, which the mirrored view shows on the right.
            // A loaded machine runs the drag's frames a little after xdotool sent it: the trace is given time to show them.
            float turned = TurnSince(GameTrace.Lines(trace), playing);
            for (var waited = Stopwatch.StartNew(); turned <= 20f && waited.Elapsed < TimeSpan.FromSeconds(10); turned = TurnSince(GameTrace.Lines(trace), playing))
            {
                Thread.Sleep(100);
            }
            Assert.True(turned > 20f, $"the car turned {turned} degrees after {playing}");

            // The autopilot took over after four seconds of play; a person presses NEXT on the win panel.
            if (!GameTrace.TryWaitFor(trace, l => l.Contains("win=True", StringComparison.Ordinal), AttemptPatience, out _))
            {
                stuckAt = GameTrace.Lines(trace).LastOrDefault();
                return false;
            }
            won = true;
            Thread.Sleep(400);
            Xdotool.Run(Patience, "mousemove", "--window", window, "640", "408", "sleep", "0.2", "mousedown", "1", "sleep", "0.1", "mouseup", "1");
            // The next level's display is filled once its start hooks ran: three opponents to wreck.
            WaitFor(trace, l => l.Contains("scene=level2", StringComparison.Ordinal) && l.Contains("left=3", StringComparison.Ordinal),
                TimeSpan.FromSeconds(10));
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }
            game.WaitForExit();
        }
        if (won)
        {
            Assert.DoesNotContain("error", errors.Result, StringComparison.OrdinalIgnoreCase);
        }
        _ = output.Result;
        return true;
    }

    private void CheckEvents()
    {
        var events = File.ReadAllLines(Path.Combine(_folder.Path, "analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var start = events.First(e => e.GetProperty("name").GetString() == "level_start");
        var finish = events.First(e => e.GetProperty("name").GetString() == "level_finish");
        Assert.Equal(8, start.GetProperty("parameters").EnumerateObject().Count());
        Assert.Equal(12, finish.GetProperty("parameters").EnumerateObject().Count());
        Assert.Equal(1, finish.GetProperty("parameters").GetProperty("level_number").GetInt32());
    }

    private static string WaitFor(string trace, Func<string, bool> match, TimeSpan patience) =>
        GameTrace.TryWaitFor(trace, match, patience, out string? line) ? line! : throw new TimeoutException($"no trace line matched in {patience.TotalSeconds} s");

    /// <summary>The heading change summed over the playing frames from the given line on, unwrapped.</summary>
    private static float TurnSince(string[] lines, string from)
    {
        float total = 0f;
        float? last = null;
        foreach (var line in lines.SkipWhile(l => l != from).TakeWhile(l => l.Contains("playing=True", StringComparison.Ordinal)))
        {
            float yaw = Yaw(line);
            if (last is { } previous)
            {
                total += (yaw - previous + 540f) % 360f - 180f;
            }
            last = yaw;
        }
        return total;
    }

    private static float Yaw(string line) =>
        float.Parse(line.Split(' ').First(p => p.StartsWith("yaw=", StringComparison.Ordinal))[4..], CultureInfo.InvariantCulture);
}
