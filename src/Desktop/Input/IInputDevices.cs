using System.Numerics;
using Raylib_cs;

namespace ChainDerby.Desktop.Input;

/// <summary>The mouse, keyboard, window focus and pad as the window library reports them for the frame; tests bring their own.</summary>
internal interface IInputDevices
{
    Vector2 MousePosition { get; }
    Vector2 MouseDelta { get; }
    float MouseWheel { get; }
    bool WindowFocused { get; }
    IGamepad Gamepad { get; }

    bool MouseDown(MouseButton button);

    /// <summary>Left-button presses counted since the last call, apart from the polled state (0 where nothing counts them).</summary>
    int TakeLeftPresses();
    bool KeyDown(KeyboardKey key);

    /// <summary>True in the frame the key went down.</summary>
    bool KeyPressed(KeyboardKey key);

    /// <summary>The first key that went down this frame, or Null.</summary>
    KeyboardKey FirstKeyPressed();
}
