namespace ChainDerby.Engine.Platform;

/// <summary>The game's own log lines; the desktop host prints them to stdout.</summary>
public sealed class GameLog
{
    public event Action<string>? LineWritten;

    public void Write(string line) => LineWritten?.Invoke(line);
}
