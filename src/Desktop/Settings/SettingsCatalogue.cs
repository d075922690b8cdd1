using System.Globalization;
using ChainDerby.Engine.Platform;
using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Ui;
using ChainDerby.Game.level;

namespace ChainDerby.Desktop.Settings;

/// <summary>The settings the player can change, in the settings screen's order, and the keys they are saved under.</summary>
internal static class SettingsCatalogue
{
    public static readonly Setting Volume = Setting.Percent("Volume", "Sound volume", 80, 0, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100);
    public static readonly Setting Muted = Setting.Toggle("Muted", "Mute");
    public static readonly Setting Fullscreen = Setting.Toggle("Fullscreen", "Full screen");
    public static readonly Setting VSync = Setting.Toggle("VSync", "Vertical sync", on: true);

    /// <summary>Frames per second; 0 is uncapped.</summary>
    public static readonly Setting FrameCap = new("FrameCap", "Frame cap (drawing)", 60, [30, 60, 120, 0],
        v => v == 0 ? "UNCAPPED" : string.Create(CultureInfo.InvariantCulture, $"{v} FPS"));

    /// <summary>4x multisampling: on by default, except where the display's OpenGL is a software rasteriser (see the launcher).</summary>
    public static readonly Setting Msaa = Setting.Toggle("Msaa", "Anti-aliasing (next start)", on: true);

    /// <summary>The sun's shadows: 0 the soft discs only, 1 every caster flattened over the floor, 2 the floor's soft shade maps.</summary>
    public static readonly Setting Shadows = new("Shadows", "Shadows", 1, [0, 1, 2], v => v switch { 0 => "OFF", 1 => "ON", _ => "HIGH" });

    public static readonly Setting UiScale = Setting.Percent("UiScale", "UI scale", 100, 75, 90, 100, 115, 130, 150);

    /// <summary>Pixels per second the steering keys move the drag by.</summary>
    public static readonly Setting SteeringRate = new("SteeringRate", "Key steering rate", 600, [300, 450, 600, 800, 1000, 1200],
        v => string.Create(CultureInfo.InvariantCulture, $"{v * 100 / 600}%"));

    /// <summary>Followed by the drawing at once: opponents told apart by shape and pattern, not hue alone.</summary>
    public static readonly Setting ColourBlindSafe = Setting.Toggle("ColourBlindSafe", "Colour-blind safe");

    /// <summary>Followed by the drawing at once: no screen shake, no flash or held picture on hits; slow-motion looks cut short from the next level.</summary>
    public static readonly Setting ReduceMotion = Setting.Toggle(SettingsKeys.ReduceMotion, "Reduce motion");

    /// <summary>The slow-motion look at a strike, from the next level on: whole, a brief dip, or none.</summary>
    public static readonly Setting SlowMotionLooks = new(SettingsKeys.SlowMotionLooks, "Slow-motion looks", SettingsKeys.LooksOn,
        [SettingsKeys.LooksOn, SettingsKeys.LooksShort, SettingsKeys.LooksOff],
        v => v switch { SettingsKeys.LooksOn => "ON", SettingsKeys.LooksShort => "SHORT", _ => "OFF" });

    public static readonly IReadOnlyList<Setting> All =
        [Volume, Muted, Fullscreen, VSync, FrameCap, Msaa, Shadows, UiScale, SteeringRate, ColourBlindSafe, ReduceMotion, SlowMotionLooks];

    /// <summary>
    /// What every key in the settings file may hold: the game's own keys and the player's settings.
    /// A plain dictionary: a frozen one cost the start-up 23 ms to build for its twenty keys.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, SettingRange> Ranges = SettingsKeys.Ranges
        .Concat(All.Select(s => KeyValuePair.Create(s.Key, s.Range)))
        .Concat(KeyBindings.Actions.Select(a => KeyValuePair.Create(KeyBindings.KeyOf(a), KeyBindings.Range)))
        .Append(KeyValuePair.Create(HowToPlayCard.SeenKey, SettingRange.Switch))
        .Append(KeyValuePair.Create(WhipLesson.TaughtKey, SettingRange.Switch))
        .Append(KeyValuePair.Create(LoseTip.ShownKey, SettingRange.Switch))
        .Concat(WindowPlacement.Ranges)
        .ToDictionary();
}
