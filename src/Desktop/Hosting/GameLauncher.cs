using System.Runtime.InteropServices;
using ChainDerby.Desktop.Editor;
using ChainDerby.Desktop.Install;
using ChainDerby.Desktop.Replay;
using ChainDerby.Desktop.Scenes;
using ChainDerby.Desktop.Settings;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Platform;
using ChainDerby.Engine.Scenes;

namespace ChainDerby.Desktop.Hosting;

/// <summary>Starts the game as the launch options say: content check, headless run or window, played or replayed.</summary>
internal sealed class GameLauncher(TextWriter output, TextWriter errors, CancellationToken signalled = default)
{
    /// <summary>The content folder beside the game, read unless --content names another.</summary>
    public static string ShippedContentRoot { get; } = ShippedContentBeside(AppContext.BaseDirectory);

    /// <summary>
    /// The content folder beside the program, or in a macOS app bundle its Resources folder
    /// (Contents/Resources beside the program's Contents/MacOS), where a bundle keeps its data.
    /// </summary>
    internal static string ShippedContentBeside(string programFolder)
    {
        string beside = Path.Combine(programFolder, "content");
        string inBundle = Path.GetFullPath(Path.Combine(programFolder, "..", "Resources", "content"));
        return !Directory.Exists(beside) && Directory.Exists(inBundle) ? inBundle : beside;
    }

    /// <summary>Opens the log in the folder given, once the run's folders are known; null keeps none (tests).</summary>
    public Action<string>? OpenLog { get; init; }

    public static string ContentRootFor(LaunchOptions options) => options.Content is { } folder ? Path.GetFullPath(folder) : ShippedContentRoot;

    public int Launch(LaunchOptions options)
    {
        if (options.Edit)
        {
            try
            {
                options = EditableContent.Prepare(options, ShippedContentRoot, output, errors);
            }
            catch (LaunchException e)
            {
                return Fail(e);
            }
        }
        string contentRoot = ContentRootFor(options);
        if (options.CheckContent)
        {
            return ContentCheck.Run(contentRoot, output) == 0 ? 0 : 1;
        }
        if (options.InstallDesktopEntry)
        {
            // The native launcher beside the assemblies, also when started through `dotnet chainderby.dll`.
            string executable = Path.Combine(AppContext.BaseDirectory, "chainderby");
            return DesktopEntryInstaller.Install(executable, Environment.GetEnvironmentVariable, output, errors);
        }
        OpenLog?.Invoke(GameFolders.Resolve(options.DataDir).Logs);
        // The display probe (~40 ms) runs beside the start-up work; a window is only opened once it says yes.
        var probe = options.Headless ? null : Task.Run(ProbeDisplay);
        ISceneSource scenes;
        try
        {
            if (options.Content is not null)
            {
                ContentCheck.Require(contentRoot);
            }
            scenes = GameScenes.Create(contentRoot);
        }
        catch (LaunchException e)
        {
            Release(probe);
            return Fail(e);
        }
        return Launch(options, scenes, signalled, probe);
    }

    /// <summary>Launches on a given scene source (tests bring their own scenes); the display is probed here unless a probe was begun.</summary>
    public int Launch(LaunchOptions options, ISceneSource scenes, CancellationToken stop = default, Task<(string? Missing, IDisposable? KeptOpen, bool SoftwareOpenGl)>? probe = null)
    {
        probe ??= options.Headless ? null : Task.Run(ProbeDisplay);
        bool probeTaken = false;
        try
        {
            string contentRoot = ContentRootFor(options);
            using var replay = options.Replay is { } replayPath ? OpenReplay(replayPath, contentRoot, options.Force) : null;
            if (replay is not null)
            {
                var start = replay.Header.Start;
                if (!scenes.Contains(start.Scene))
                {
                    throw new ReplayException($"replay {options.Replay}: its scene '{start.Scene}' is not in this content.", GameCommandLine.UsageError);
                }
                var (width, height) = options.Headless ? (replay.Header.Width, replay.Header.Height) : FitOnScreen(replay.Header.Width, replay.Header.Height);
                options = options with { Scene = start.Scene, Seed = start.Seed, Width = width, Height = height, SizeChosen = true };
            }
            using var trace = options.Trace is { } tracePath ? StateTrace.Create(tracePath, errors) : null;
            using var session = GameSession.Create(options, scenes, output, errors);
            if (replay is not null)
            {
                session.Runtime.Restore(replay.Header.Start);
            }
            // Window runs keep their recent play for F9, except a watched or edited one: content changes under it.
            else if (options.Record is not null || (!options.Headless && !options.Watch && !options.Edit))
            {
                var contentHash = new Lazy<string>(() => ContentHash.Of(contentRoot));
                if (options.Record is not null)
                {
                    // Before the file is made: content that cannot be hashed is refused, and leaves no empty replay.
                    _ = contentHash.Value;
                }
                session.Recorder = new ReplayRecorder(session.Runtime,
                    state => new ReplayHeader(GameVersion.Text, contentHash.Value, options.Width, options.Height, state),
                    options.Record, keepRecent: !options.Headless, errors);
            }
            // The window's banner shows the whole length: a pass of its own over the file sums it.
            var player = replay is null ? null : new ReplayPlayer(replay.Frames(), options.ReplaySpeed)
            {
                Length = options.Headless ? null : Task.Run(() => ReplayFile.SecondsOf(options.Replay!)),
            };
            if (options.Headless)
            {
                session.LoadStartScene();
                return Played(HeadlessHost.Run(session, options, output, stop, trace, player), replay);
            }
            // Scene loading touches no OpenGL: the start scene loads on a worker while the window
            // and its context open, the same load in the same order, only on another thread.
            var loading = Task.Run(session.LoadStartScene);
            var (missing, probeConnection, softwareOpenGl) = probe!.GetAwaiter().GetResult();
            probeTaken = true;
            using var display = probeConnection;
            if (missing is not null)
            {
                // The session is disposed after the load it is running has ended.
                Task.WaitAny(loading);
                errors.WriteLine($"chainderby: cannot open an OpenGL 3.3 window: {missing}; run under a desktop session or xvfb-run, or with --headless, which needs no display.");
                return 1;
            }
            if (softwareOpenGl)
            {
                // Multisampling doubles a software rasteriser's frame: off here unless the player chose it.
                session.Settings.DefaultOnThisMachine(SettingsCatalogue.Msaa, 0);
            }
            var window = new WindowHost(session, options, contentRoot, output, errors, trace)
            {
                Replay = player,
                Editor = options.Edit ? new EditorWindow(session, (SceneFileSource)scenes, contentRoot, options, output, errors) : null,
            };
            return Played(window.Run(loading, stop), replay);
        }
        catch (LaunchException e)
        {
            return Fail(e);
        }
        catch (ReplayException e)
        {
            errors.WriteLine($"chainderby: {e.Message}");
            return e.ExitCode;
        }
        finally
        {
            if (!probeTaken)
            {
                Release(probe);
            }
        }
    }

    private static (string? Missing, IDisposable? KeptOpen, bool SoftwareOpenGl) ProbeDisplay()
    {
        try
        {
            return (DisplayProbe.WhatIsMissing(out var keptOpen, out bool software), keptOpen, software);
        }
        catch (Exception e)
        {
            // Said as what is missing: the launch that waits for the probe reports it and exits.
            return ($"the display check failed ({e.GetType().Name}: {e.Message})", null, false);
        }
    }

    /// <summary>Closes the display connection of a probe whose launch ended before its window.</summary>
    private static void Release(Task<(string? Missing, IDisposable? KeptOpen, bool SoftwareOpenGl)>? probe) => probe?.GetAwaiter().GetResult().KeptOpen?.Dispose();

    /// <summary>The replay at path, open at its first frame and checked against this game and content; a mismatch is refused unless forced.</summary>
    private ReplayFile OpenReplay(string path, string contentRoot, bool force)
    {
        var replay = ReplayFile.Open(path);
        try
        {
            var header = replay.Header;
            string contentHash = ContentHash.Of(contentRoot);
            if (header.ContentHash != contentHash)
            {
                string what = $"replay {path} was recorded with other content (content {Short(header.ContentHash)}, this folder {Short(contentHash)})";
                if (!force)
                {
                    throw new ReplayException($"{what}; it would play out otherwise. --force plays it anyway.", GameCommandLine.UsageError);
                }
                errors.WriteLine($"chainderby: warning: {what}; playing it anyway (--force): it may play out otherwise.");
            }
            if (header.GameVersion != GameVersion.Text)
            {
                errors.WriteLine($"chainderby: warning: replay {path} was recorded by version {header.GameVersion}, this is {GameVersion.Text}: it may play out otherwise.");
            }
            return replay;
        }
        catch
        {
            replay.Dispose();
            throw;
        }
    }

    /// <summary>The run's exit code, once a replay that ended inside a frame has said so.</summary>
    private int Played(int code, ReplayFile? replay)
    {
        if (replay?.CutShort is { } cut)
        {
            errors.WriteLine($"chainderby: warning: {cut}");
        }
        return code;
    }

    /// <summary>
    /// A replay's window no larger than 3840x2160, its shape kept: the frames carry the screen they
    /// were laid out on, so a smaller window plays the same, and a huge one would only eat memory.
    /// </summary>
    internal static (int Width, int Height) FitOnScreen(int width, int height)
    {
        double scale = Math.Min(1, Math.Min(3840.0 / width, 2160.0 / height));
        return (Math.Max(160, (int)(width * scale)), Math.Max(120, (int)(height * scale)));
    }

    private static string Short(string hash) => hash.Length > 12 ? hash[..12] : hash;

    private int Fail(LaunchException e)
    {
        errors.WriteLine($"chainderby: {e.Message}");
        return e.ExitCode;
    }
}
