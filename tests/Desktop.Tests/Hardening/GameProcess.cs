using System.Diagnostics;

namespace ChainDerby.Desktop.Tests.Hardening;

/// <summary>Runs a build of the game's executable as a player would.</summary>
internal static class GameProcess
{
    /// <summary>The build beside the tests.</summary>
    public static string BuiltProgram => Path.Combine(AppContext.BaseDirectory, "chainderby.dll");

    /// <summary>
    /// Runs the program with the arguments; returns its exit code, stdout and stderr, or throws
    /// after patience. Its home folder points the sound library at a null device, so sound is set
    /// up and played to nowhere.
    /// </summary>
    public static (int Code, string Output, string Errors) Run(string program, string home, TimeSpan patience, params string[] args) =>
        Run(program, home, patience, new ProcessStartInfo(), args);

    /// <summary>As Run, started as the given start info says (environment, or a program that runs the game, e.g. xvfb-run).</summary>
    public static (int Code, string Output, string Errors) Run(string program, string home, TimeSpan patience, ProcessStartInfo how, params string[] args)
    {
        using var process = Start(program, home, how, args);
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(patience))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"chainderby {string.Join(' ', args)} did not finish in {patience.TotalSeconds} s");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Starts the program with its output redirected; the caller waits for it and disposes it.
    /// Disposing it ends it and its children if they still run, so a failed test leaves nothing behind.
    /// </summary>
    public static RunningGame Start(string program, string home, params string[] args) => new(Start(program, home, new ProcessStartInfo(), args));

    private static Process Start(string program, string home, ProcessStartInfo start, string[] args)
    {
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        if (start.FileName.Length == 0)
        {
            start.FileName = dotnet;
        }
        else
        {
            start.ArgumentList.Add(dotnet);
        }
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.Environment["HOME"] = home;
        start.ArgumentList.Add(program);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        return Process.Start(start)!;
    }

    /// <summary>A copy of the built program and its content in folder, for a test to break; returns the program's path.</summary>
    public static string CopyTo(string folder)
    {
        string source = AppContext.BaseDirectory;
        foreach (string file in Directory.EnumerateFiles(source))
        {
            if (!Path.GetFileName(file).StartsWith("ChainDerby.Desktop.Tests", StringComparison.Ordinal))
            {
                File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            }
        }
        ShippedContent.CopyTo(Path.Combine(folder, "content"));
        return Path.Combine(folder, Path.GetFileName(BuiltProgram));
    }
}
