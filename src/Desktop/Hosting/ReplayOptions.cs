/*
 * Declares the six command-line options for recording, replaying and content, the rules for
 * combining them, and the step that carries them into LaunchOptions. AddTo puts the options on the
 * root command with one validator, so a bad combination becomes a parse error. After the parse,
 * Read copies the values into a LaunchOptions. Values are looked up by option object, so the
 * instance whose AddTo ran before the parse must also do the Read.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using ChainDerby.Desktop.Replay;

namespace ChainDerby.Desktop.Hosting;

/// <summary>--record, --replay and its controls, --content and --watch: where a run's frames and content come from.</summary>
internal sealed class ReplayOptions
{
    private readonly Option<string?> _record = GameCommandLine.NeedsAName(new("--record")
    {
        Description = "Write a replay of this run to FILE (see docs/REPLAYS.md). Default: none; F9 saves the last minute.",
        HelpName = "FILE",
    });

    private readonly Option<string?> _replay = GameCommandLine.NeedsAName(new("--replay")
    {
        Description = "Play the replay in FILE: in the window at the recorded pace, or --headless as fast as it runs. Default: none.",
        HelpName = "FILE",
    });

    /// <summary>
    /// Nullable, so that an absent option stays null until Read turns it into 1.0.
    /// </summary>
    private readonly Option<double?> _speed = new("--replay-speed")
    {
        Description = $"With --replay in a window: play N times as fast ({ReplayPlayer.MinSpeed} to {ReplayPlayer.MaxSpeed}). Default: 1.",
        HelpName = "N",
        CustomParser = ParseSpeed,
    };

    private readonly Option<bool> _force = new("--force") { Description = "With --replay: play a replay made with other content (it may play out otherwise)." };

    private readonly Option<string?> _content = GameCommandLine.NeedsAName(new("--content")
    {
        Description = "Read scenes, templates, materials and fonts from DIR. Default: the content folder beside the game.",
        HelpName = "DIR",
    });

    private readonly Option<bool> _watch = new("--watch")
    {
        Description = "In the window: reload the scene when a content file changes; errors show on screen.",
    };

    public Option<bool> Watch => _watch;

    /// <summary>The options that name a file: the replay read and the one written.</summary>
    public Option<string?>[] FileOptions => [_record, _replay];

    /// <param name="headless">The --headless option: --watch needs a window.</param>
    /// <param name="setByReplay">Options that the replay's header decides: giving one with --replay is an error.</param>
    public void AddTo(RootCommand root, Option<bool> headless, params Option[] setByReplay)
    {
        foreach (var option in new Option[] { _record, _replay, _speed, _force, _content, _watch })
        {
            root.Options.Add(option);
        }
        // No check returns early, so one command line can collect several errors: --replay,
        // --record and --watch together give both the "give one" message and the --watch one.
        root.Validators.Add(result =>
        {
            bool replay = result.GetResult(_replay) is not null;
            if (replay && result.GetResult(_record) is not null)
            {
                result.AddError("--replay and --record: give one.");
            }
            foreach (var option in setByReplay)
            {
                // Being given is what counts, whatever the value: repeating the replay's own
                // setting is refused too.
                if (replay && result.GetResult(option) is not null)
                {
                    result.AddError($"{option.Name} cannot be used with --replay: the replay sets it.");
                }
            }
            // --replay-speed counts once given, even as 1, but --force counts by its value, so
            // "--force false" passes without a replay.
            if (!replay && (result.GetResult(_speed) is not null || result.GetValue(_force)))
            {
                result.AddError("--replay-speed and --force go with --replay.");
            }
            if (result.GetValue(_watch) && (replay || result.GetResult(_record) is not null))
            {
                result.AddError("--watch changes the content under a run: it cannot be used with --record or --replay.");
            }
            if (result.GetValue(_watch) && result.GetValue(headless))
            {
                result.AddError("--watch shows its errors in the window: it cannot be used with --headless.");
            }
        });
    }

    /// <summary>
    /// Replaces these six properties in a copy and keeps the others as passed in; the combinations
    /// are checked only by the validator.
    /// </summary>
    public LaunchOptions Read(ParseResult result, LaunchOptions options) => options with
    {
        Record = result.GetValue(_record),
        Replay = result.GetValue(_replay),
        ReplaySpeed = result.GetValue(_speed) ?? 1.0,
        Force = result.GetValue(_force),
        Content = result.GetValue(_content),
        Watch = result.GetValue(_watch),
    };

    private static double? ParseSpeed(ArgumentResult result)
    {
        string text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        // The invariant culture reads "1.5" alike under any locale, and the Float style takes no
        // thousands separator, so "1,5" is refused, not read as 15. Both limits are allowed; NaN
        // parses but fails the range test.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double speed)
            && speed is >= ReplayPlayer.MinSpeed and <= ReplayPlayer.MaxSpeed)
        {
            return speed;
        }
        result.AddError($"--replay-speed: '{text}' is not a speed from {ReplayPlayer.MinSpeed} to {ReplayPlayer.MaxSpeed}.");
        // Null alone would become normal speed in Read; the error added above is what marks the
        // value as refused.
        return null;
    }
}
