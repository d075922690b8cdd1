using System.Numerics;
using Raylib_cs;

namespace ChainDerby.Desktop.Input;

/// <summary>
/// The devices with Alt+Enter taken out: that chord is the host's (full screen), so the Enter in
/// it neither starts the level nor confirms a menu row.
/// </summary>
internal sealed class AltEnterFilter(IInputDevices devices) : IInputDevices
{
    /// <summary>True in the frame Enter went down with an Alt key held.</summary>
    public static bool Pressed(IInputDevices devices) => AltHeld(devices) && (devices.KeyPressed(KeyboardKey.Enter) || devices.KeyPressed(KeyboardKey.KpEnter));

    public Vector2 MousePosition => devices.MousePosition;
    public Vector2 MouseDelta => devices.MouseDelta;
    public float MouseWheel => devices.MouseWheel;
    public bool WindowFocused => devices.WindowFocused;
    public IGamepad Gamepad => devices.Gamepad;

    public bool MouseDown(MouseButton button) => devices.MouseDown(button);
    public int TakeLeftPresses() => devices.TakeLeftPresses();
    public bool KeyDown(KeyboardKey key) => devices.KeyDown(key);

    public bool KeyPressed(KeyboardKey key) => devices.KeyPressed(key) && !(IsEnter(key) && AltHeld(devices));

    public KeyboardKey FirstKeyPressed()
    {
        var key = devices.FirstKeyPressed();
        return IsEnter(key) && AltHeld(devices) ? KeyboardKey.Null : key;
    }

    private static bool IsEnter(KeyboardKey key) => key is KeyboardKey.Enter or KeyboardKey.KpEnter;

    private static bool AltHeld(IInputDevices devices) => devices.KeyDown(KeyboardKey.LeftAlt) || devices.KeyDown(KeyboardKey.RightAlt);
}
