using ChainDerby.Engine.Core;

namespace ChainDerby.Desktop.Hosting;

/// <summary>
/// --watch: a change under the content folder, once writes have been quiet for QuietSeconds, starts
/// a content check off the frame thread; a clean check reloads the current scene (settings, level
/// counter and window stay), a failed one leaves the scene running and holds the errors for the
/// overlay until a later check passes.
/// </summary>
internal sealed class ContentWatch : IDisposable
{
    public const double QuietSeconds = 0.3;

    private readonly string _contentRoot;
    private readonly IClock _clock;
    private readonly TextWriter _output;
    private readonly TextWriter _errors;
    private readonly FileSystemWatcher _watcher;
    private long _changes;
    private long _checkedChanges;
    private double _lastChange;
    private Task<string[]>? _check;

    public ContentWatch(string contentRoot, IClock clock, TextWriter output, TextWriter errors)
    {
        _contentRoot = contentRoot;
        _clock = clock;
        _output = output;
        _errors = errors;
        _watcher = new FileSystemWatcher(contentRoot)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
        };
        _watcher.Changed += OnChange;
        _watcher.Created += OnChange;
        _watcher.Deleted += OnChange;
        _watcher.Renamed += OnChange;
        // An overflowing event buffer lost some changes: check as if one came.
        _watcher.Error += (_, _) => OnChange(this, new FileSystemEventArgs(WatcherChangeTypes.Changed, contentRoot, null));
        try
        {
            _watcher.EnableRaisingEvents = true;
            output.WriteLine($"content: watching {contentRoot}");
        }
        catch (IOException e)
        {
            // Out of watches (the system's inotify limit): the game plays on, unwatched.
            errors.WriteLine($"warning: --watch: cannot watch {contentRoot}: {e.Message}");
        }
    }

    /// <summary>The errors of the last check that failed; empty once one passes.</summary>
    public IReadOnlyList<string> Errors { get; private set; } = [];

    /// <summary>Called once per frame on the frame thread: finishes a check, or starts one when the writes have settled.</summary>
    public void Poll(Runtime runtime)
    {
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

    public void Dispose() => _watcher.Dispose();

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
        Errors = errors;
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
