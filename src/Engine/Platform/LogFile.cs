using System.Globalization;
using System.Text;

namespace ChainDerby.Engine.Platform;

/// <summary>
/// The game's messages on disk, one line each after its UTC time, for a game started from a menu
/// whose terminal nobody sees: chainderby.log, moved on to chainderby.1.log before it passes
/// RotateBytes (the older ones to .2 and .3, the oldest dropped). A failed write is one warning and
/// the log stops for the run.
/// </summary>
public sealed class LogFile
{
    public const string FileName = "chainderby.log";
    public const long RotateBytes = 256 * 1024;
    public const int Kept = 3;

    private readonly string _path;
    private readonly Lock _gate = new();
    private readonly TextWriter _warnings;
    private bool _stopped;

    private LogFile(string path, TextWriter warnings)
    {
        _path = path;
        _warnings = warnings;
    }

    public string Path => _path;

    /// <summary>The log in folder (created if need be); failures are told to warnings, which must not write back here.</summary>
    public static LogFile In(string folder, TextWriter warnings) => new(System.IO.Path.Combine(System.IO.Path.GetFullPath(folder), FileName), warnings);

    public void Append(string line)
    {
        lock (_gate)
        {
            if (_stopped)
            {
                return;
            }
            try
            {
                byte[] bytes = Encoding.UTF8.GetBytes(
                    string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-dd'T'HH:mm:ss.fff'Z'} {line}\n"));
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(_path)!);
                // A pipe would block the game on open, and a link would write into whatever it points at.
                if (FileEntries.NotARegularFile(_path, followLinks: false) is { } notAFile)
                {
                    throw new IOException($"the log {notAFile}");
                }
                var current = new FileInfo(_path);
                if (current.Exists && current.Length > 0 && current.Length + bytes.Length > RotateBytes)
                {
                    Rotate();
                }
                using var file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                file.Write(bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _stopped = true;
                _warnings.WriteLine($"chainderby: warning: cannot write the log '{_path}': {e.Message}; messages go to the terminal only");
            }
        }
    }

    /// <summary>The log file numbered n (0: the current one).</summary>
    public string Generation(int n) => n == 0 ? _path : System.IO.Path.ChangeExtension(_path, $".{n}.log");

    private void Rotate()
    {
        for (int n = Kept - 1; n >= 1; n--)
        {
            if (File.Exists(Generation(n)))
            {
                File.Move(Generation(n), Generation(n + 1), overwrite: true);
            }
        }
        File.Move(_path, Generation(1), overwrite: true);
    }
}
