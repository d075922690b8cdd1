using System.Numerics;
using ChainDerby.Desktop.Input;
using Raylib_cs;

namespace ChainDerby.Desktop.Tests.Input;

/// <summary>Devices a test sets by hand: keys held, keys tapped for the next frame only, the mouse, the focus and a pad.</summary>
internal sealed class FakeDevices : IInputDevices
{
    private readonly HashSet<KeyboardKey> _tapped = [];

    public HashSet<KeyboardKey> Held { get; } = [];
    public HashSet<MouseButton> Buttons { get; } = [];
    public Vector2 MousePosition { get; set; } = new(5f, 5f);
    public Vector2 MouseDelta => Vector2.Zero;
    public float MouseWheel => 0f;
    public bool WindowFocused { get; set; } = true;
    public FakePad Pad { get; } = new();
    public IGamepad Gamepad => Pad;

    /// <summary>The key goes down in the next frame and up after it.</summary>
    public void Tap(KeyboardKey key) => _tapped.Add(key);

    /// <summary>Called after each frame: tapped keys go up.</summary>
    public void EndFrame() => _tapped.Clear();

    /// <summary>Left presses counted apart from the button state, taken by the next read.</summary>
    public int LeftPresses { get; set; }

    public bool MouseDown(MouseButton button) => Buttons.Contains(button);

    public int TakeLeftPresses()
    {
        int presses = LeftPresses;
        LeftPresses = 0;
        return presses;
    }
    public bool KeyDown(KeyboardKey key) => Held.Contains(key) || _tapped.Contains(key);
    public bool KeyPressed(KeyboardKey key) => _tapped.Contains(key);
    public KeyboardKey FirstKeyPressed() => _tapped.Count > 0 ? _tapped.First() : KeyboardKey.Null;
}
