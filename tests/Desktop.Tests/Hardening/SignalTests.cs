using System.Diagnostics;
using ChainDerby.Engine.Platform;

namespace ChainDerby.Desktop.Tests.Hardening;

/// <summary>Ctrl+C and kill reach the real program: it ends promptly and leaves a whole settings file.</summary>
public sealed class SignalTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    // A second signal before the loop has come back ends the process at once (StopSignalsTests);
    // here the loop comes back, so one signal is a normal exit.
    [Theory]
    [InlineData("INT")]
    [InlineData("TERM")]
    public async Task Signal_EndsARun_Promptly_AndTheSettingsFileStaysWhole(string signal)
    {
        string data = Path.Combine(_folder.Path, "data");
        string settings = Path.Combine(data, SettingsStore.FileName);
        using var game = GameProcess.Start(GameProcess.BuiltProgram, _folder.Path,
            "--headless", "--autoplay", "--frames", "100000000", "--mute", "--data-dir", data);
        var stderr = game.StandardError.ReadToEndAsync();
        var stdout = game.StandardOutput.ReadToEndAsync();
        var waited = Stopwatch.StartNew();
        while (!File.Exists(settings) && waited.Elapsed < TimeSpan.FromSeconds(30))
        {
            await Task.Delay(20);
        }

        using (var kill = Process.Start("kill", [$"-{signal}", $"{game.Id}"]))
        {
            await kill.WaitForExitAsync();
        }

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), "still running 10 s after the signal");
        Assert.Equal(0, game.ExitCode);
        Assert.Equal("", await stderr);
        await stdout;
        Assert.InRange(SettingsStore.Open(settings, new FaultWriter()).Read("LevelNumber", 0), 1, int.MaxValue);
    }

    /// <summary>A signal at any moment of the start, before or after the handlers are in place, ends the run.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    [InlineData(50)]
    [InlineData(80)]
    [InlineData(120)]
    [InlineData(250)]
    public async Task SignalDuringTheStart_EndsTheRun(int afterMilliseconds)
    {
        using var game = GameProcess.Start(GameProcess.BuiltProgram, _folder.Path,
            "--headless", "--autoplay", "--frames", "100000000", "--mute", "--data-dir", Path.Combine(_folder.Path, "data"));
        var stderr = game.StandardError.ReadToEndAsync();
        var stdout = game.StandardOutput.ReadToEndAsync();
        await Task.Delay(afterMilliseconds);

        using (var kill = Process.Start("kill", ["-INT", $"{game.Id}"]))
        {
            await kill.WaitForExitAsync();
        }

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), $"still running 10 s after a SIGINT {afterMilliseconds} ms into the start");
        // Ended by the handler (0) or, before the runtime took the signal, by its default action (130).
        Assert.Contains(game.ExitCode, new[] { 0, 130 });
        Assert.DoesNotContain("   at ", await stderr);
        await stdout;
    }

    [Fact]
    public void AGameLeftRunningByATest_EndsWhenTheTestLetsGoOfIt()
    {
        int id;
        DateTime started;
        using (var game = GameProcess.Start(GameProcess.BuiltProgram, _folder.Path,
            "--headless", "--autoplay", "--frames", "100000000", "--mute", "--data-dir", Path.Combine(_folder.Path, "data")))
        {
            (id, started) = (game.Id, game.StartTime);
        }

        bool stillRunning;
        try
        {
            using var after = Process.GetProcessById(id);
            stillRunning = !after.HasExited && after.StartTime == started;
        }
        catch (ArgumentException)
        {
            stillRunning = false;
        }
        Assert.False(stillRunning);
    }
}
