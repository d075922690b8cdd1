namespace ChainDerby.Desktop.Replay;

/// <summary>A replay that cannot be played: the message names the file and what is wrong with it.</summary>
internal sealed class ReplayException(string message, int exitCode = 1) : Exception(message)
{
    public int ExitCode { get; } = exitCode;
}
