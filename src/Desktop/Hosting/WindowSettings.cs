using ChainDerby.Desktop.Settings;
using Raylib_cs;

namespace ChainDerby.Desktop.Hosting;

/// <summary>
/// The window as the player's settings say: full screen and vertical sync follow a change at
/// once; multisampling is chosen when the window opens, so it takes effect at the next start.
/// The window's place is noted before it goes full screen and when it closes.
/// </summary>
internal sealed class WindowSettings(PlayerSettings settings)
{
    /// <summary>Keeps the window's place across starts; null for runs that do not (tests, replays).</summary>
    public WindowPlacement? Placement { get; init; }

    private int _appliedVersion = -1;
    private bool _fullscreen;
    private bool _vsync;

    /// <summary>The flags to open the window with.</summary>
    public ConfigFlags OpeningFlags()
    {
        _vsync = settings.IsOn(SettingsCatalogue.VSync);
        var flags = ConfigFlags.ResizableWindow;
        if (_vsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        if (settings.IsOn(SettingsCatalogue.Msaa))
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        return flags;
    }

    public bool VSync => _vsync;

    /// <summary>Frames per second the host paces presents at (0: unpaced): the player's frame cap.</summary>
    public int FrameRate => settings[SettingsCatalogue.FrameCap];

    /// <summary>Brings the open window in line with the settings; true when vertical sync changed.</summary>
    public bool Apply()
    {
        if (_appliedVersion == settings.Version)
        {
            return false;
        }
        _appliedVersion = settings.Version;
        bool fullscreen = settings.IsOn(SettingsCatalogue.Fullscreen);
        if (fullscreen != _fullscreen)
        {
            if (fullscreen)
            {
                Placement?.Note();
            }
            // Borderless keeps the screen size raylib reports true.
            Raylib.ToggleBorderlessWindowed();
            _fullscreen = fullscreen;
        }
        bool vsync = settings.IsOn(SettingsCatalogue.VSync);
        if (vsync == _vsync)
        {
            return false;
        }
        _vsync = vsync;
        if (vsync)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        return true;
    }

    /// <summary>Before the window closes: saves where it was (as a window, not full screen).</summary>
    public void Close()
    {
        if (!_fullscreen)
        {
            Placement?.Note();
        }
        Placement?.Save();
    }
}
