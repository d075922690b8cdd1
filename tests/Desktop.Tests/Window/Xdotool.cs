using System.Diagnostics;
using System.Text.RegularExpressions;
using ChainDerby.Desktop.Hosting;

namespace ChainDerby.Desktop.Tests.Window;

/// <summary>Drives the X pointer from outside the game, as a user would.</summary>
internal static class Xdotool
{
    public static bool IsAvailable => Environment.GetEnvironmentVariable("PATH")?.Split(':')
        .Any(dir => File.Exists(Path.Combine(dir, "xdotool"))) == true;

    /// <summary>The game's window, once it is open and mapped (waiting up to 30 s for it): an unmapped one cannot take the focus.</summary>
    public static string GameWindow() =>
        Run(TimeSpan.FromSeconds(30), "search", "--sync", "--onlyvisible", "--name", $"^{Regex.Escape(WindowHost.Title)}$").Split('\n')[0];

    /// <summary>Runs xdotool with the arguments; returns its standard output, throws on failure or after the timeout.</summary>
    public static string Run(TimeSpan timeout, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish in {timeout.TotalSeconds} s");
        }
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {process.StandardError.ReadToEnd()}");
        }
        return stdout.Result;
    }
}
