/*
 * Wraps the process that GameProcess.Start launched, so that a using block in a test owns it. The
 * members pass straight through to Process and keep its rules: ExitCode throws until the process
 * has ended, and one stream is read either through its reader or through events after its Begin
 * call, not both.
 */
using System.Diagnostics;

namespace ChainDerby.Desktop.Tests.Hardening;

/// <summary>A started game process: ended with its children when disposed, whatever became of the test.</summary>
internal sealed class RunningGame(Process process) : IDisposable
{
    public int Id => process.Id;
    public DateTime StartTime => process.StartTime;
    public bool HasExited => process.HasExited;
    public int ExitCode => process.ExitCode;
    public StreamReader StandardOutput => process.StandardOutput;
    public StreamReader StandardError => process.StandardError;

    public event DataReceivedEventHandler OutputDataReceived
    {
        add => process.OutputDataReceived += value;
        remove => process.OutputDataReceived -= value;
    }

    public event DataReceivedEventHandler ErrorDataReceived
    {
        add => process.ErrorDataReceived += value;
        remove => process.ErrorDataReceived -= value;
    }

    public void BeginOutputReadLine() => process.BeginOutputReadLine();
    public void BeginErrorReadLine() => process.BeginErrorReadLine();
    public bool WaitForExit(TimeSpan patience) => process.WaitForExit(patience);
    public void WaitForExit() => process.WaitForExit();
    public void Kill(bool entireProcessTree) => process.Kill(entireProcessTree);

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                // Kill returns before the process is gone; the wait lets a caller look up the id,
                // or delete the game's folder, right after disposal.
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }
        }
        catch (InvalidOperationException)
        {
            // Ended meanwhile.
        }
        process.Dispose();
    }
}
