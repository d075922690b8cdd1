namespace ChainDerby.Desktop.Hosting;

/// <summary>The game cannot start as asked; the message says why, in one line.</summary>
internal sealed class LaunchException(string message, int exitCode = 1) : Exception(message)
{
    public int ExitCode { get; } = exitCode;
}
