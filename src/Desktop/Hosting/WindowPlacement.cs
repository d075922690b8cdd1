using System.Numerics;
using ChainDerby.Engine.Platform;
using Raylib_cs;

namespace ChainDerby.Desktop.Hosting;

/// <summary>
/// Where the window was when the game last closed, kept in the settings file: its size, its
/// position and its monitor. The next start opens it there, moved onto a screen that is still
/// connected and shrunk to fit it. Only the player's own runs keep it: a run given a size, a
/// frame count or a replay neither reads nor writes it.
/// </summary>
internal sealed class WindowPlacement(SettingsStore store)
{
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string MonitorKey = "WindowMonitor";

    /// <summary>The smallest window the game opens, as --size allows.</summary>
    public const int MinWidth = 160, MinHeight = 120;

    private Place? _last;

    /// <summary>A window's client area in the desktop's pixels, and the monitor it is on.</summary>
    public readonly record struct Place(int X, int Y, int Width, int Height, int Monitor);

    /// <summary>What each key may hold in the settings file.</summary>
    public static readonly IReadOnlyDictionary<string, SettingRange> Ranges = new Dictionary<string, SettingRange>
    {
        [WidthKey] = new(MinWidth, 16384),
        [HeightKey] = new(MinHeight, 16384),
        [XKey] = new(-65536, 65536),
        [YKey] = new(-65536, 65536),
        [MonitorKey] = new(0, 63),
    };

    /// <summary>The place saved last, or null on a first start.</summary>
    public Place? Saved =>
        store.TryRead(XKey, out int x) && store.TryRead(YKey, out int y) && store.TryRead(WidthKey, out int width)
        && store.TryRead(HeightKey, out int height) && store.TryRead(MonitorKey, out int monitor)
            ? new Place(x, y, width, height, monitor)
            : null;

    /// <summary>
    /// The place on a screen that is there: its own monitor while it is connected, else the first;
    /// shrunk to that screen when larger, then moved so that the whole window is on it.
    /// </summary>
    public static Place OnAScreen(Place place, IReadOnlyList<(Vector2 Position, Vector2 Size)> monitors)
    {
        if (monitors.Count == 0)
        {
            return place;
        }
        int monitor = place.Monitor < monitors.Count ? place.Monitor : 0;
        var (origin, size) = monitors[monitor];
        int width = Math.Clamp(place.Width, MinWidth, Math.Max(MinWidth, (int)size.X));
        int height = Math.Clamp(place.Height, MinHeight, Math.Max(MinHeight, (int)size.Y));
        int x = Math.Clamp(place.X, (int)origin.X, Math.Max((int)origin.X, (int)(origin.X + size.X) - width));
        int y = Math.Clamp(place.Y, (int)origin.Y, Math.Max((int)origin.Y, (int)(origin.Y + size.Y) - height));
        return new Place(x, y, width, height, monitor);
    }

    /// <summary>Moves and sizes the open window to the saved place, on a screen that is there.</summary>
    public void Restore()
    {
        if (Saved is not { } saved)
        {
            return;
        }
        var monitors = Enumerable.Range(0, Raylib.GetMonitorCount())
            .Select(m => (Raylib.GetMonitorPosition(m), new Vector2(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m))))
            .ToList();
        var place = OnAScreen(saved, monitors);
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
        _last = place;
    }

    /// <summary>Notes the window's place while it is a window (full screen would note the screen's).</summary>
    public void Note()
    {
        var position = Raylib.GetWindowPosition();
        _last = new Place((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetCurrentMonitor());
    }

    /// <summary>Saves the place noted last.</summary>
    public void Save()
    {
        if (_last is not { } place)
        {
            return;
        }
        store.Write(XKey, place.X);
        store.Write(YKey, place.Y);
        store.Write(WidthKey, Math.Max(place.Width, MinWidth));
        store.Write(HeightKey, Math.Max(place.Height, MinHeight));
        store.Write(MonitorKey, Math.Clamp(place.Monitor, 0, 63));
        store.Save();
    }
}
