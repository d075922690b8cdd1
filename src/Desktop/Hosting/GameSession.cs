using System.Numerics;
using ChainDerby.Desktop.Records;
using ChainDerby.Desktop.Settings;
using ChainDerby.Desktop.Replay;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Platform;
using ChainDerby.Game.level;

namespace ChainDerby.Desktop.Hosting;

/// <summary>One run of the game: the runtime with its services, and the scene it starts on.</summary>
internal sealed class GameSession : IDisposable
{
    private readonly DataFolderLock? _folderLock;
    private readonly ISceneSource _source;
    private bool _restartedBeforeFrame;

    private GameSession(Runtime runtime, ISceneSource scenes, PlayerSettings settings, PlayRecords records, GameFolders folders, string startScene,
        DataFolderLock? folderLock)
    {
        Records = records;
        Runtime = runtime;
        _source = scenes;
        Settings = settings;
        Frames = new HeadlessLoop(runtime);
        Folders = folders;
        StartScene = startScene;
        _folderLock = folderLock;
    }

    public Runtime Runtime { get; }

    /// <summary>The scenes this run plays: the listed levels and the others.</summary>
    public ISceneSource Scenes => _source;

    /// <summary>The player's settings for this run, the command line's overrides applied.</summary>
    public PlayerSettings Settings { get; }

    /// <summary>The player's records per arena and statistics (records.json in the data folder).</summary>
    public PlayRecords Records { get; }

    /// <summary>Runs the runtime's frames on its manual clock, advanced by each frame's real time step.</summary>
    public HeadlessLoop Frames { get; }

    /// <summary>Takes every frame run through <see cref="RunFrame"/>; null records nothing.</summary>
    public ReplayRecorder? Recorder { get; set; }
    /// <summary>Where this run keeps its files.</summary>
    public GameFolders Folders { get; }
    public string StartScene { get; }

    /// <summary>
    /// Builds the runtime for the options, deterministic in the window too (a manual clock the host
    /// advances by each engine frame's step, workers joined before each frame), so that any run
    /// can be replayed. A replay reads and writes no settings file: it brings its own. Fails (with a
    /// message naming the option) when the requested level or scene does not exist.
    /// </summary>
    public static GameSession Create(LaunchOptions options, ISceneSource scenes, TextWriter output, TextWriter errors)
    {
        var folders = GameFolders.Resolve(options.DataDir);
        var config = DataFolder.Create(folders.Config, errors);
        // The folder's own warning covers a folder that cannot be written: its settings are only read,
        // and so are those of a folder another copy of the game holds.
        var folderLock = config.IsAvailable ? DataFolderLock.Take(config, errors) : null;
        if (folderLock is { IsHeld: true } && options.Replay is null)
        {
            folders = LegacyMove.Run(folders, errors);
            config = DataFolder.Create(folders.Config, errors);
        }
        var state = folders.State == config.Path ? config : DataFolder.Create(folders.State, errors);
        string settingsFile = config.FilePath(SettingsStore.FileName);
        var settings = options.Replay is not null ? SettingsStore.InMemory()
            : folderLock is { IsHeld: true }
            ? SettingsStore.Open(settingsFile, errors, SettingsCatalogue.Ranges, state.IsAvailable ? state.Path : null)
            : SettingsStore.OpenReadOnly(settingsFile, errors, SettingsCatalogue.Ranges);
        IAnalyticsSink sink = options.Analytics && state.IsAvailable
            ? new JsonLinesAnalyticsSink(state.FilePath(JsonLinesAnalyticsSink.FileName), errors)
            : new NullAnalyticsSink();
        var runtime = new Runtime(new RuntimeOptions
        {
            Deterministic = true,
            Scenes = scenes,
            Settings = settings,
            AnalyticsSink = sink,
            Seed = options.Seed ?? Environment.TickCount,
            ErrorOutput = errors,
            ScreenSize = new Vector2(options.Width, options.Height),
        });
        runtime.Log.LineWritten += line => output.WriteLine(line);
        var player = PlayerSettings.Load(settings, settingsFile, errors, options.SettingOverrides());
        string recordsFile = Path.Combine(folders.Data, PlayRecords.FileName);
        string? asideFolder = state.IsAvailable ? state.Path : null;
        // A replay plays someone's run again: it is no run of this player's.
        var records = options.Replay is not null ? PlayRecords.InMemory()
            : folderLock is { IsHeld: true } ? PlayRecords.Open(recordsFile, errors, asideFolder)
            : PlayRecords.OpenReadOnly(recordsFile, errors);
        return new GameSession(runtime, scenes, player, records, folders, ChooseStartScene(options, scenes, settings), folderLock);
    }

    /// <summary>--scene, else --level, else the saved level: scene (LevelNumber - 1) mod count, 0 on a first launch.</summary>
    internal static string ChooseStartScene(LaunchOptions options, ISceneSource scenes, SettingsStore settings)
    {
        if (options.Scene is { } name)
        {
            return scenes.Contains(name)
                ? name
                : throw new LaunchException($"{(options.Edit ? "--edit" : "--scene")}: there is no scene named '{name}'; the scenes are {string.Join(", ", scenes.AllScenes)}.",
                    GameCommandLine.UsageError);
        }
        int count = scenes.ListedScenes.Count;
        if (count == 0)
        {
            throw new LaunchException("the scene list is empty.");
        }
        // Levels count from 1, as the HUD and the scene files do.
        if (options.Level is { } level)
        {
            return level >= 1 && level <= count
                ? scenes.ListedScenes[level - 1]
                : throw new LaunchException($"--level: {level} is not a level (1 to {count}).", GameCommandLine.UsageError);
        }
        return scenes.ListedScenes[SavedLevelArena(settings, count)];
    }

    /// <summary>The list index of the saved level's arena: (LevelNumber - 1) mod count, 0 on a first launch.</summary>
    private static int SavedLevelArena(SettingsStore settings, int count)
    {
        long saved = settings.Read(SettingsKeys.LevelNumber, 1);
        return (int)(((saved - 1) % count + count) % count);
    }

    /// <summary>PLAY: the saved level's arena, fresh from its file, played as the saved level.</summary>
    public void PlaySavedLevel()
    {
        Runtime.Settings.Forget(SettingsKeys.PlayedLevel);
        Runtime.LoadScene(SavedLevelArena(Runtime.Settings, Runtime.SceneCount));
    }

    /// <summary>
    /// An arena chosen on the ARENAS screen, played as the level of its latest pass at or below the
    /// saved counter (the counter's own level for its arena); nothing happens to a locked one.
    /// </summary>
    public void PlayArena(int arena)
    {
        var settings = Runtime.Settings;
        int counter = settings.Read(SettingsKeys.LevelNumber, 1);
        int level = LevelLoop.LatestLevelOf(arena, counter, Runtime.SceneCount);
        if (level < 1)
        {
            return;
        }
        if (level == counter)
        {
            settings.Forget(SettingsKeys.PlayedLevel);
        }
        else
        {
            settings.WriteForRun(SettingsKeys.PlayedLevel, level);
        }
        Runtime.LoadScene(arena);
    }

    /// <summary>
    /// One frame of the given real time step on the given input, recorded if a recorder listens;
    /// then a piece of the next level's first load, so that NEXT does not build it all in one frame.
    /// </summary>
    public void RunFrame(double elapsed, in InputFrame input)
    {
        var screen = Runtime.ScreenSize;
        Frames.Frame(elapsed, input);
        Recorder?.Append(new ReplayFrame(elapsed, screen, Runtime.UiScale, input, _restartedBeforeFrame));
        _restartedBeforeFrame = false;
        var levels = _source.ListedScenes;
        if (Runtime.Scene.ListIndex >= 0)
        {
            _source.Prepare(levels[(Runtime.Scene.ListIndex + 1) % levels.Count]);
        }
    }

    /// <summary>The player's restart: the scene again from its file, marked for the next recorded frame.</summary>
    public void RestartScene()
    {
        Runtime.LoadScene(Runtime.Scene.Name);
        _restartedBeforeFrame = true;
    }

    public void Dispose()
    {
        Recorder?.Dispose();
        _folderLock?.Dispose();
    }

    /// <summary>Loads the starting scene; a scene that cannot be built is a launch failure.</summary>
    public void LoadStartScene()
    {
        try
        {
            Runtime.LoadSceneNow(StartScene);
        }
        catch (Exception e)
        {
            throw new LaunchException($"cannot load scene '{StartScene}': {e.Message}");
        }
    }
}
