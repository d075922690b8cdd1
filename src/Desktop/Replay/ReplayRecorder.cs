using ChainDerby.Engine.Core;

namespace ChainDerby.Desktop.Replay;

/// <summary>
/// Records what the frame loop consumes: into the --record file as the run goes, and into the
/// recent-play buffer that F9 saves. Each scene going live marks a place a replay can start from.
/// A file that stops taking writes is reported once; the game goes on unrecorded.
/// </summary>
internal sealed class ReplayRecorder : IDisposable
{
    public const double RecentSeconds = 60;

    private readonly Runtime _runtime;
    private readonly Func<RunState, ReplayHeader> _header;
    private readonly TextWriter _errors;
    private readonly RecentPlay? _recent;
    private FileStream? _file;
    private ReplayWriter? _writer;
    private RunState? _nextStart;
    private bool _started;

    /// <param name="recordPath">The --record file, created now; null records none.</param>
    /// <param name="keepRecent">Keep the last keepSeconds of play or so for <see cref="SaveRecent"/>.</param>
    public ReplayRecorder(Runtime runtime, Func<RunState, ReplayHeader> header, string? recordPath, bool keepRecent, TextWriter errors,
        double keepSeconds = RecentSeconds)
    {
        _runtime = runtime;
        _header = header;
        _errors = errors;
        _recent = keepRecent ? new RecentPlay(keepSeconds) : null;
        _file = recordPath is null ? null : Open(recordPath);
        runtime.SceneGoingLive += OnSceneGoingLive;
    }

    /// <summary>Takes the frame just run.</summary>
    public void Append(in ReplayFrame frame)
    {
        if (_writer is not null)
        {
            try
            {
                _writer.Append(frame);
            }
            catch (IOException e)
            {
                StopFile($"warning: recording stopped: cannot write {_file?.Name}: {e.Message}");
            }
        }
        _recent?.Add(frame);
        if (_nextStart is { } start)
        {
            _nextStart = null;
            _recent?.Begin(start);
        }
    }

    /// <summary>
    /// Writes recent play as a new replay in folder/replays. The notice says what became of it for
    /// the screen; a failure is also one line on errors, with the reason.
    /// </summary>
    public RecentPlaySave SaveRecent(string folder)
    {
        if (_recent is null || _recent.IsEmpty)
        {
            _errors.WriteLine("warning: replay not saved: nothing played yet.");
            return new RecentPlaySave(null, "Nothing played yet to save");
        }
        string path = Path.Combine(folder, "replays", $"chainderby-{DateTime.Now:yyyyMMdd-HHmmss-fff}.replay");
        bool created = false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
            created = true;
            _recent.WriteTo(stream, _header);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or ReplayException)
        {
            _errors.WriteLine($"warning: replay not saved: cannot write {path}: {e.Message}");
            if (created)
            {
                // A half-written file would read as a replay cut short.
                TryDelete(path);
            }
            return new RecentPlaySave(null, "Replay could not be saved");
        }
        return new RecentPlaySave(path, $"Replay saved: {Path.GetFileName(path)}");
    }

    public void Dispose()
    {
        _runtime.SceneGoingLive -= OnSceneGoingLive;
        CloseQuietly(_writer);
        CloseQuietly(_file);
    }

    private void OnSceneGoingLive(Scene scene)
    {
        var state = _runtime.CaptureState(scene);
        if (_started)
        {
            // The frame that asked for the scene is still to be taken: the new part starts after it.
            _nextStart = state;
            return;
        }
        _started = true;
        _recent?.Begin(state);
        if (_file is not null)
        {
            try
            {
                _writer = new ReplayWriter(_file, _header(state), flushEachFrame: true);
            }
            catch (Exception e) when (e is IOException or ArgumentException)
            {
                // ArgumentException: a state the header cannot hold (a time that is no number).
                StopFile($"warning: recording stopped: cannot write {_file.Name}: {e.Message}");
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the person to remove; the error line above names it.
        }
    }

    private void StopFile(string message)
    {
        _errors.WriteLine(message);
        _writer = null;
        CloseQuietly(_file);
        _file = null;
    }

    /// <summary>
    /// A stream whose write failed tries its unwritten bytes again as it closes, and fails again; the
    /// handle is released all the same, and the failure was already reported.
    /// </summary>
    private static void CloseQuietly(IDisposable? closing)
    {
        try
        {
            closing?.Dispose();
        }
        catch (IOException)
        {
        }
    }

    private static FileStream Open(string path)
    {
        try
        {
            return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayException($"--record: cannot write '{path}': {e.Message}");
        }
    }
}
