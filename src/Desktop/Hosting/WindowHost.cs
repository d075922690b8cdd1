using ChainDerby.Desktop.Audio;
using ChainDerby.Desktop.Input;
using ChainDerby.Desktop.Install;
using ChainDerby.Desktop.Menu;
using ChainDerby.Desktop.Rendering;
using ChainDerby.Desktop.Rendering.Shadows;
using ChainDerby.Desktop.Settings;
using ChainDerby.Desktop.Replay;
using ChainDerby.Desktop.Ui;
using ChainDerby.Engine.Core;
using Raylib_cs;

namespace ChainDerby.Desktop.Hosting;

/// <summary>
/// The game's window: engine frames at the game's target rate on a fixed grid of real time (the
/// frame driver's), the scene drawn between the last two at each present, the input read and the
/// presents paced by the host at the player's frame cap. The host's
/// keys and the pause menu are the frame driver's; the window follows the player's settings.
/// F12's screenshot and F9's replay are named in a notice. F9 saves the last minute or so of play as a replay in the state folder. Playing a replay, the
/// person's input is not read: P or Space pause, ] and [ (or + and -) change the speed, Escape or Q quit.
/// </summary>
internal sealed class WindowHost(GameSession session, LaunchOptions options, string contentRoot, TextWriter output, TextWriter errors,
    StateTrace? trace = null)
{
    /// <summary>
    /// The window's title, without the version: the window system takes it as the window's class
    /// too, which docks match against the desktop entry's StartupWMClass.
    /// </summary>
    public const string Title = "ChainDerby";

    /// <summary>Frames to play instead of the person's input; null plays the game.</summary>
    public ReplayPlayer? Replay { get; init; }

    /// <summary>The arena editor, which runs in this window instead of the game; null plays the game.</summary>
    public Editor.EditorWindow? Editor { get; init; }

    /// <summary>True when the environment has a display server to open a window on.</summary>
    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Opens the window while the start scene loads, then runs until the window closes, the frame
    /// count is reached or stop is signalled; returns the exit code. A failed load is thrown here.
    /// </summary>
    public int Run(Task startSceneLoad, CancellationToken stop = default)
    {
        var window = new WindowSettings(session.Settings) { Placement = options.KeepsWindowPlace ? new WindowPlacement(session.Runtime.Settings) : null };
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(window.OpeningFlags());
        Raylib.InitWindow(options.Width, options.Height, Title);
        SetIcon();
        ISoundSink? sound = null;
        try
        {
            if (!Raylib.IsWindowReady())
            {
                errors.WriteLine("chainderby: the window could not be opened (no usable OpenGL 3.3 display?).");
                return 1;
            }
            // Escape opens the pause menu; it never closes the window.
            Raylib.SetExitKey(KeyboardKey.Null);
            GamepadMappings.Apply(session.Folders.Config, output, errors);
            window.Placement?.Restore();
            window.Apply();
            sound = options.Mute ? new SilentSink() : SoundPlayer.Open(errors);
            using var renderer = new SceneRenderer((ShadowQuality)session.Settings[SettingsCatalogue.Shadows], errors);
            using var fonts = new FontSet(Path.Combine(contentRoot, "fonts"), errors);
            startSceneLoad.GetAwaiter().GetResult();
            var ui = new UiRenderer(fonts);
            var heard = new VolumeControl(sound, session.Settings);
            if (Editor is { } editor)
            {
                var overlays = new Overlays(session.Runtime);
                overlays.Add(renderer);
                overlays.Add(ui);
                overlays.Add(new SoundCues(heard, session.Runtime.Events));
                return editor.Run(renderer, ui, fonts, new MenuRenderer(ui, fonts, session.Settings), overlays, stop);
            }
            var menuRenderer = new MenuRenderer(ui, fonts, session.Settings);
            using var front = new FrontScreens(session, ui, fonts, menuRenderer, contentRoot, errors);
            var loop = new WindowLoop(session, options, contentRoot, output, errors, trace, Replay, window, renderer, ui, menuRenderer, front, heard);
            return loop.Run(stop);
        }
        finally
        {
            if (Raylib.IsWindowReady())
            {
                window.Close();
            }
            (sound as IDisposable)?.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static void SetIcon()
    {
        var icon = GameIcon.Draw();
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }
}
