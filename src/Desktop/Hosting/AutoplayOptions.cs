/*
 * Two command-line options are folded into one delay: AddTo registers them, ParseSeconds checks
 * the number during parsing, and Read gives the delay, or null for never. A given number wins over
 * --autoplay, which alone means 0.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace ChainDerby.Desktop.Hosting;

/// <summary>--autoplay and --autoplay-after: when the autopilot takes the player's car.</summary>
internal sealed class AutoplayOptions
{
    private readonly Option<bool> _autoplay = new("--autoplay")
    {
        Description = "The autopilot plays: it starts, steers, and presses NEXT or RETRY (a demo loop).",
    };

    private readonly Option<double?> _after = new("--autoplay-after")
    {
        Description = "Hand the car to the autopilot after this many seconds of play. Default: never.",
        HelpName = "SECONDS",
        CustomParser = ParseSeconds,
    };

    public Option[] Options => [_autoplay, _after];

    public void AddTo(RootCommand root)
    {
        root.Options.Add(_autoplay);
        root.Options.Add(_after);
    }

    /// <summary>Seconds of play before the autopilot takes over; null when it never does.</summary>
    public double? Read(ParseResult result) => result.GetValue(_after) ?? (result.GetValue(_autoplay) ? 0.0 : null);

    private static double? ParseSeconds(ArgumentResult result)
    {
        string text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        // The invariant culture makes 2.5 read the same on every system; NaN, infinity and
        // negative numbers are refused.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds)
            && double.IsFinite(seconds) && seconds >= 0.0)
        {
            return seconds;
        }
        // Read sees null for a bad value as for an absent one, so only this error tells them
        // apart.
        result.AddError($"--autoplay-after: '{text}' is not a number of seconds (0 or more).");
        return null;
    }
}
