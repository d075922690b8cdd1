using ChainDerby.Desktop.Tests.Hardening;

namespace ChainDerby.Desktop.Tests.Replay;

/// <summary>
/// Replays kept from earlier builds of the game, each with the trace its own build played it to:
/// a change that makes an old replay play out otherwise shows here. Played with --force, so that
/// content edits that change nothing in play do not break them.
/// </summary>
public sealed class GoldenReplayTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(180);
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>Format 1, recorded in a window whose every frame had its own measured time step (the loss at frame 1941 and the RETRY after it included).</summary>
    [Theory]
    [InlineData("format1-level1")]
    public void AKeptReplay_PlaysToItsKeptTrace(string name)
    {
        string golden = Path.Combine(AppContext.BaseDirectory, "Replay", "Golden", name);
        string trace = _folder.File("played.trace");

        var (code, output, errors) = GameProcess.Run(GameProcess.BuiltProgram, _folder.Path, Patience,
            "--headless", "--replay", golden + ".replay", "--force", "--mute", "--trace", trace, "--data-dir", _folder.File("data"));

        Assert.True(code == 0, $"exited {code}: {output}{errors}");
        Assert.Equal(File.ReadAllLines(golden + ".trace"), File.ReadAllLines(trace));
    }
}
