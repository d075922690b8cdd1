using ChainDerby.Engine.Core;
using ChainDerby.Engine.Platform;
using ChainDerby.Engine.Scenes;

namespace ChainDerby.Desktop.Hosting;

/// <summary>
/// --watch: a change under the content folder, once writes have been quiet for QuietSeconds, starts
/// a content check off the frame thread; a clean check reloads the current scene (settings, level
/// counter and window stay), a failed one leaves the scene running and holds the errors for the
/// overlay until a later check passes. A content folder that goes away is said on the overlay
/// and watched again once it is back (a folder put in its place, as a checkout or an unpacked
/// copy makes); where the system gives no watch, the folder's files are compared every second.
/// </summary>
internal sealed class ContentWatch : IDisposable
{
    public const double QuietSeconds = 0.3;

    /// <summary>How often the folder itself is looked at (still there, the same folder) and, unwatched, its files compared.</summary>
    public const double LookSeconds = 1.0;

    private readonly string _contentRoot;
    private readonly IClock _clock;
    private readonly TextWriter _output;
    private readonly TextWriter _errors;
    private FileSystemWatcher? _watcher;
    private string? _rootIdentity;
    private string? _unwatchedFiles;
    private string? _notWatching;
    private double _lastLook;
    private long _changes;
    private long _checkedChanges;
    private double _lastChange;
    private Task<string[]>? _check;
    private string[] _checkErrors = [];

    public ContentWatch(string contentRoot, IClock clock, TextWriter output, TextWriter errors)
    {
        _contentRoot = contentRoot;
        _clock = clock;
        _output = output;
        _errors = errors;
        _lastLook = clock.Now;
        Arm();
    }

    /// <summary>What the overlay shows: that the folder is not watched, if so, and the errors of the last check that failed (none once one passes).</summary>
    public IReadOnlyList<string> Errors { get; private set; } = [];

    /// <summary>The overlay's title while the watch has stopped; null while it shows content errors.</summary>
    public string? StoppedTitle => _notWatching is null ? null : "CONTENT WATCH STOPPED: edits are not seen until the folder is back";

    /// <summary>Called once per frame on the frame thread: finishes a check, or starts one when the writes have settled.</summary>
    public void Poll(Runtime runtime)
    {
        if (_clock.Now - _lastLook >= LookSeconds)
        {
            _lastLook = _clock.Now;
            LookAtTheFolder();
        }
        if (_check is { IsCompleted: true } done)
        {
            _check = null;
            Apply(runtime, done.Result);
        }
        long changes = Interlocked.Read(ref _changes);
        if (_check is null && changes != _checkedChanges && _clock.Now - Volatile.Read(ref _lastChange) >= QuietSeconds)
        {
            _checkedChanges = changes;
            _check = Task.Run(Check);
        }
    }

    public void Dispose() => _watcher?.Dispose();

    /// <summary>Watches the folder as it is now; where the system gives no watch, its files are compared instead.</summary>
    private void Arm()
    {
        _watcher?.Dispose();
        _watcher = null;
        _rootIdentity = FileEntries.Identity(_contentRoot);
        _unwatchedFiles = null;
        SetNotWatching(null);
        FileSystemWatcher? watcher = null;
        try
        {
            watcher = new FileSystemWatcher(_contentRoot)
            {
                IncludeSubdirectories = true,
                NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
            };
            watcher.Changed += OnChange;
            watcher.Created += OnChange;
            watcher.Deleted += OnChange;
            watcher.Renamed += OnChange;
            // An overflowing event buffer lost some changes: check as if one came.
            watcher.Error += (_, _) => OnChange(this, new FileSystemEventArgs(WatcherChangeTypes.Changed, _contentRoot, null));
            watcher.EnableRaisingEvents = true;
            _watcher = watcher;
            _output.WriteLine($"content: watching {_contentRoot}");
        }
        catch (Exception e) when (e is IOException or ArgumentException)
        {
            // Out of watches (the system's inotify limit): the files are compared every second instead.
            watcher?.Dispose();
            _unwatchedFiles = FileList();
            _errors.WriteLine($"warning: --watch: cannot watch {_contentRoot}: {e.Message}; its files are compared every {LookSeconds} s instead");
        }
    }

    /// <summary>A folder gone is said on the overlay; one back (or another put in its place) is watched afresh and checked.</summary>
    private void LookAtTheFolder()
    {
        string? identity = FileEntries.Identity(_contentRoot);
        if (identity is null || !Directory.Exists(_contentRoot))
        {
            if (_notWatching is null)
            {
                _watcher?.Dispose();
                _watcher = null;
                _rootIdentity = null;
                SetNotWatching($"{_contentRoot}: the content folder is gone; the watch goes on once it is back");
                _errors.WriteLine($"warning: --watch: {_notWatching}");
            }
            return;
        }
        if (identity != _rootIdentity)
        {
            Arm();
            OnChange(this, new FileSystemEventArgs(WatcherChangeTypes.Created, _contentRoot, null));
        }
        else if (_watcher is null && FileList() is var files && files != _unwatchedFiles)
        {
            _unwatchedFiles = files;
            OnChange(this, new FileSystemEventArgs(WatcherChangeTypes.Changed, _contentRoot, null));
        }
    }

    /// <summary>Every file with its size and time of writing, to tell a change without a watch.</summary>
    private string FileList()
    {
        var list = new System.Text.StringBuilder();
        foreach (string file in ContentFiles.Under(_contentRoot, ""))
        {
            var info = new FileInfo(Path.Combine(_contentRoot, file));
            list.Append(file).Append(' ').Append(info.Exists ? info.Length : -1).Append(' ').Append(info.Exists ? info.LastWriteTimeUtc.Ticks : 0).Append('\n');
        }
        return list.ToString();
    }

    private void SetNotWatching(string? why)
    {
        _notWatching = why;
        Errors = why is null ? _checkErrors : [why, .. _checkErrors];
    }

    private void OnChange(object sender, FileSystemEventArgs e)
    {
        Volatile.Write(ref _lastChange, _clock.Now);
        Interlocked.Increment(ref _changes);
    }

    private string[] Check()
    {
        var report = new StringWriter();
        try
        {
            if (ContentCheck.Run(_contentRoot, report) == 0)
            {
                return [];
            }
        }
        catch (Exception e)
        {
            // A check that fails is shown like a content error: the running game must not end over it.
            return [$"{_contentRoot}: the check failed: {e.GetType().Name}: {e.Message}"];
        }
        // The last line is the count, which the overlay's title says in words.
        var lines = report.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines[..^1];
    }

    private void Apply(Runtime runtime, string[] errors)
    {
        _checkErrors = errors;
        SetNotWatching(_notWatching);
        string scene = runtime.Scene.Name;
        if (errors.Length > 0)
        {
            _errors.WriteLine($"warning: content has {errors.Length} error(s); '{scene}' was not reloaded:");
            foreach (string line in errors)
            {
                _errors.WriteLine($"  {line}");
            }
        }
        else if (runtime.LoadScene(scene))
        {
            _output.WriteLine($"content: reloaded '{scene}'");
        }
    }
}
