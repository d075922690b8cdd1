using System.Globalization;
using System.Text;

namespace ChainDerby.Game.Tests.arenas;

/// <summary>One level's runs put together: the figures, a printed table and the ranges they must keep.</summary>
internal sealed class LevelSummary
{
    private readonly List<LevelRunResult> _runs;
    private readonly List<LevelRunResult> _drags;

    private LevelSummary(List<LevelRunResult> runs, List<LevelRunResult> drags)
    {
        _runs = runs;
        _drags = drags;
    }

    public static LevelSummary Of(List<LevelRunResult> autopilot, List<LevelRunResult> heldDrag) => new(autopilot, heldDrag);

    /// <summary>Slow-motion frames over playing frames, all autopilot runs together.</summary>
    public double SlowShare => Share(_runs.Sum(r => r.SlowFrames), _runs.Sum(r => r.PlayingFrames));

    /// <summary>Slow-motion frames with the car looked at inside the view, over all slow-motion frames.</summary>
    public double InViewShare => Share(_runs.Sum(r => r.SlowFramesInView), _runs.Sum(r => r.SlowFrames));

    /// <summary>Slow-motion frames with the player's car inside the view, over all slow-motion frames.</summary>
    public double PlayerInViewShare => Share(_runs.Sum(r => r.SlowFramesPlayerInView), _runs.Sum(r => r.SlowFrames));

    /// <summary>Looks with a hit of the player's ball on the car looked at, in their first frame or the second of real time after it, over all looks.</summary>
    public double LooksWithHitShare => Share(_runs.Sum(r => r.LooksWithHit), _runs.Sum(r => r.Looks));

    /// <summary>
    /// Null when no run won. An odd count gives the middle win, an even one the mean of the middle
    /// two: 40, 50, 70 and 90 s give (50 + 70) / 2 = 60.
    /// </summary>
    public double? MedianWin
    {
        get
        {
            var wins = _runs.Where(r => r.WinSeconds is not null).Select(r => r.WinSeconds!.Value).Order().ToList();
            return wins.Count == 0 ? null : wins.Count % 2 == 1 ? wins[wins.Count / 2] : (wins[wins.Count / 2 - 1] + wins[wins.Count / 2]) / 2.0;
        }
    }

    public IEnumerable<string> Failures()
    {
        if (SlowShare is < 0.03 or > 0.10)
        {
            yield return $"slow motion takes {SlowShare:P1} of play (3-10%)";
        }
        // Gates on the opponents' loops had about one look in twenty come with a strike; the zone on
        // the player's ball, just ahead of it, has about nine in ten.
        if (LooksWithHitShare < 0.80)
        {
            yield return $"{LooksWithHitShare:P1} of the looks come with a strike (80% or more)";
        }
        if (PlayerInViewShare < 0.90)
        {
            yield return $"the player's car is in view for {PlayerInViewShare:P1} of slow motion (90% or more)";
        }
        if (InViewShare < 0.70)
        {
            yield return $"the car looked at is in view for {InViewShare:P1} of slow motion (70% or more)";
        }
        foreach (var drag in _drags.Where(d => d.Won))
        {
            yield return $"a held drag won in {drag.WinSeconds:F0} s";
        }
        foreach (var run in _runs.Where(r => !r.Won))
        {
            yield return $"the autopilot did not win ({run.Attempts} attempts)";
        }
        // The autopilot plays well: the first, gentlest level falls to it in well under a minute; the
        // last, with five opponents of four hits each, can take two.
        foreach (var run in _runs.Where(r => r.WinSeconds is < 15 or > 130))
        {
            yield return $"an autopilot win took {run.WinSeconds:F0} s (15-130 s)";
        }
        if (MedianWin is < 20 or > 100)
        {
            yield return $"the median autopilot win takes {MedianWin:F0} s (20-100 s)";
        }
    }

    public string Table(string name, IReadOnlyList<int> seeds)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture,
            $"{name}: slow motion {SlowShare:P1} of play, {_runs.Sum(r => r.Looks)} looks, {LooksWithHitShare:P1} with a strike, player's car in view {PlayerInViewShare:P1} and car looked at {InViewShare:P1} of slow motion, median win {MedianWin:F1} s");
        text.AppendLine("| seed | autopilot | attempts | slow motion | looks | with a strike | player in view | looked-at in view | held drag |");
        text.AppendLine("|---|---|---|---|---|---|---|---|---|");
        for (int i = 0; i < _runs.Count; i++)
        {
            var run = _runs[i];
            var drag = _drags[i];
            string won = run.WinSeconds is { } s ? $"won {s:F1} s" : "no win";
            string held = drag.Won ? $"WON {drag.WinSeconds:F0} s" : drag.EndSeconds >= 179 ? "no win in 180 s" : $"wrecked {drag.EndSeconds:F0} s";
            text.AppendLine(CultureInfo.InvariantCulture,
                $"| {seeds[i]} | {won} | {run.Attempts} | {Share(run.SlowFrames, run.PlayingFrames):P1} | {run.Looks} | {Share(run.LooksWithHit, run.Looks):P1} | {Share(run.SlowFramesPlayerInView, run.SlowFrames):P1} | {Share(run.SlowFramesInView, run.SlowFrames):P1} | {held} |");
        }
        return text.ToString();
    }

    /// <summary>
    /// An empty whole gives 0 instead of NaN, so a level with no slow motion at all fails the lower
    /// limits of both shares.
    /// </summary>
    private static double Share(int part, int whole) => whole == 0 ? 0.0 : (double)part / whole;
}
