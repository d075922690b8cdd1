using ChainDerby.Desktop.Settings;

namespace ChainDerby.Desktop.Hosting;

/// <summary>What the command line asked for.</summary>
internal sealed record LaunchOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Level to start on, counted from 1 (list index Level - 1); null starts on the saved level.</summary>
    public int? Level { get; init; }

    /// <summary>A scene by name (outside the list too); wins over Level.</summary>
    public string? Scene { get; init; }

    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;

    /// <summary>The size was asked for (--size, or a replay's own): the window's remembered place is not used.</summary>
    public bool SizeChosen { get; init; }

    /// <summary>The player's own window runs open where the window last was and remember where it is left.</summary>
    public bool KeepsWindowPlace => !SizeChosen && FrameLimit is null && Replay is null;
    /// <summary>--fullscreen on|off or --windowed; null leaves it to the saved setting.</summary>
    public bool? Fullscreen { get; init; }

    /// <summary>--vsync on|off; null leaves it to the saved setting.</summary>
    public bool? VSync { get; init; }

    /// <summary>--msaa on|off; null leaves it to the saved setting.</summary>
    public bool? Msaa { get; init; }
    public int? Seed { get; init; }
    public string? DataDir { get; init; }
    public bool Analytics { get; init; } = true;

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    public bool Headless { get; init; }

    /// <summary>Written from the last frame of a run with Frames.</summary>
    public string? Screenshot { get; init; }

    public bool CheckContent { get; init; }

    /// <summary>Write the desktop entry and icon under the user's XDG data folder, then exit.</summary>
    public bool InstallDesktopEntry { get; init; }

    /// <summary>No sound at all (the audio device is not even opened).</summary>
    public bool Mute { get; init; }

    /// <summary>Collider outlines, frame figures, Ctrl+click selection and strikes.</summary>
    public bool Debug { get; init; }

    /// <summary>Plays this many frames, then prints the frame-time figures and quits.</summary>
    public int? BenchFrames { get; init; }

    /// <summary>Draws as fast as it can, whatever frame rate the game asks for.</summary>
    public bool Uncapped { get; init; }

    /// <summary>The frame after which the run ends, if any.</summary>
    public int? FrameLimit => Frames ?? BenchFrames;

    /// <summary>
    /// The window opens on the title screen, unless the run is for a scene, a level, a replay, the
    /// autopilot's demo, a count of frames or a recording: those start where they always did.
    /// </summary>
    public bool OpensOnTitle => Scene is null && Level is null && Replay is null && AutoplayAfter is not 0.0 && FrameLimit is null
        && Record is null && !Headless;

    /// <summary>A file that gets one state line per frame, for end-to-end tests and determinism checks.</summary>
    public string? Trace { get; init; }

    /// <summary>Seconds of play after which the autopilot steers (0: from the start); null: never.</summary>
    public double? AutoplayAfter { get; init; }

    /// <summary>The saved settings these options override, for this run only.</summary>
    public IReadOnlyDictionary<Setting, int> SettingOverrides()
    {
        var overrides = new Dictionary<Setting, int>();
        if (Fullscreen is { } fullscreen)
        {
            overrides[SettingsCatalogue.Fullscreen] = fullscreen ? 1 : 0;
        }
        if (VSync is { } vsync)
        {
            overrides[SettingsCatalogue.VSync] = vsync ? 1 : 0;
        }
        if (Msaa is { } msaa)
        {
            overrides[SettingsCatalogue.Msaa] = msaa ? 1 : 0;
        }
        if (Mute)
        {
            overrides[SettingsCatalogue.Muted] = 1;
        }
        if (Uncapped)
        {
            // As fast as it draws: the display's refresh does not hold it back either.
            overrides[SettingsCatalogue.FrameCap] = 0;
            overrides[SettingsCatalogue.VSync] = 0;
        }
        return overrides;
    }

    /// <summary>Write a replay of the run to this file.</summary>
    public string? Record { get; init; }

    /// <summary>Play the replay in this file instead of taking input.</summary>
    public string? Replay { get; init; }

    /// <summary>Playback speed of a replay in the window (1: as recorded).</summary>
    public double ReplaySpeed { get; init; } = 1.0;

    /// <summary>Play a replay made with other content, with a warning.</summary>
    public bool Force { get; init; }

    /// <summary>The content folder to read; null: the one beside the game.</summary>
    public string? Content { get; init; }

    /// <summary>Reload the scene when a content file changes (window runs).</summary>
    public bool Watch { get; init; }

    /// <summary>The window opens the arena editor on the start scene.</summary>
    public bool Edit { get; init; }
}
