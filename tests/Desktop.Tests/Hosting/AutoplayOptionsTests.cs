/*
 * Checks how GameCommandLine.Run turns the autoplay flags into launch options or a usage error,
 * with a callback standing where the game would be launched.
 */
using ChainDerby.Desktop.Hosting;

namespace ChainDerby.Desktop.Tests.Hosting;

public sealed class AutoplayOptionsTests
{
    /// <summary>
    /// No flag leaves null, --autoplay alone gives 0, and with both flags the explicit 3 seconds
    /// win over that 0.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(0.0, "--autoplay")]
    [InlineData(12.5, "--autoplay-after", "12.5")]
    [InlineData(3.0, "--autoplay", "--autoplay-after", "3")]
    public void Autoplay_ReachesTheLaunch_AsSecondsBeforeItTakesOver(double? expected, params string[] args)
    {
        LaunchOptions? seen = null;

        int code = GameCommandLine.Run(args, TextWriter.Null, TextWriter.Null, o => { seen = o; return 0; });

        Assert.Equal(0, code);
        Assert.Equal(expected, seen!.AutoplayAfter);
    }

    /// <summary>
    /// NaN parses as a double and is not less than zero, so a bare test for negatives would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData("-1")]
    [InlineData("soon")]
    [InlineData("NaN")]
    public void AutoplayAfter_WithoutSecondsOfZeroOrMore_IsAUsageError(string seconds)
    {
        var errors = new StringWriter();

        int code = GameCommandLine.Run(["--autoplay-after", seconds], TextWriter.Null, errors, _ => 0);

        Assert.Equal(GameCommandLine.UsageError, code);
        Assert.Contains("--autoplay-after", errors.ToString());
    }
}
