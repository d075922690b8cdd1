/*
 * Mouse, key and focus queries go straight to raylib's last poll, while left presses come from a
 * separate X11 listener that lives as long as this object.
 */
using System.Numerics;
using Raylib_cs;

namespace ChainDerby.Desktop.Input;

/// <summary>The window's devices as raylib polled them last, and the left presses the display server counted meanwhile.</summary>
internal sealed class RaylibDevices : IInputDevices, IDisposable
{
    /// <summary>
    /// Null off Linux, without a DISPLAY or when the X libraries do not load; TakeLeftPresses then
    /// gives 0.
    /// </summary>
    private readonly X11RawPresses? _presses = X11RawPresses.TryOpen();

    public Vector2 MousePosition => Raylib.GetMousePosition();
    public Vector2 MouseDelta => Raylib.GetMouseDelta();
    public float MouseWheel => Raylib.GetMouseWheelMove();
    public bool WindowFocused => Raylib.IsWindowFocused();
    public IGamepad Gamepad { get; } = new RaylibGamepad();

    public bool MouseDown(MouseButton button) => Raylib.IsMouseButtonDown(button);
    public int TakeLeftPresses() => _presses?.TakeLeftPresses() ?? 0;
    public bool KeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);
    public bool KeyPressed(KeyboardKey key) => Raylib.IsKeyPressed(key);

    /// <summary>
    /// Takes the key off raylib's queue, so a second call gives the next one.
    /// </summary>
    public KeyboardKey FirstKeyPressed() => (KeyboardKey)Raylib.GetKeyPressed();

    public void Dispose() => _presses?.Dispose();
}
