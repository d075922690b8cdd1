/*
 * Forwards mouse, keyboard and focus queries straight to raylib without storing the answers, and
 * hands out one pad reader that it keeps for its lifetime.
 */
using System.Numerics;
using Raylib_cs;

namespace ChainDerby.Desktop.Input;

/// <summary>The window's devices as raylib polled them last.</summary>
internal sealed class RaylibDevices : IInputDevices
{
    public Vector2 MousePosition => Raylib.GetMousePosition();
    public Vector2 MouseDelta => Raylib.GetMouseDelta();
    public float MouseWheel => Raylib.GetMouseWheelMove();
    public bool WindowFocused => Raylib.IsWindowFocused();
    public IGamepad Gamepad { get; } = new RaylibGamepad();

    public bool MouseDown(MouseButton button) => Raylib.IsMouseButtonDown(button);
    public bool KeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);
    public bool KeyPressed(KeyboardKey key) => Raylib.IsKeyPressed(key);

    /// <summary>
    /// Raylib takes the key off its queue, so a second call in the frame gives the next one; an
    /// empty queue gives 0, which is Null.
    /// </summary>
    public KeyboardKey FirstKeyPressed() => (KeyboardKey)Raylib.GetKeyPressed();
}
