using ChainDerby.Desktop.Input;
using Raylib_cs;

namespace ChainDerby.Desktop.Menu;

/// <summary>
/// The menu's input from the keyboard (arrows or W/S, Enter or Space, Escape or Backspace), the
/// pad (d-pad, A, B) and the mouse (a click is the left button going up, or a press the polled
/// state missed, released again before the poll). Read every frame, so that a button held when
/// the menu opens is no click.
/// </summary>
internal sealed class MenuInputReader(IInputDevices devices)
{
    private bool _buttonWasDown;

    public MenuInput Read(PadState pad, int missedPresses)
    {
        bool button = devices.MouseDown(MouseButton.Left);
        bool released = !button && (_buttonWasDown || missedPresses > 0);
        _buttonWasDown = button;
        return new MenuInput(
            // The wheel moves the pick as the arrows do, so a page that scrolls follows it.
            Up: Any(KeyboardKey.Up, KeyboardKey.W) || pad.Pressed(PadButton.DpadUp) || devices.MouseWheel > 0f,
            Down: Any(KeyboardKey.Down, KeyboardKey.S) || pad.Pressed(PadButton.DpadDown) || devices.MouseWheel < 0f,
            Left: devices.KeyPressed(KeyboardKey.Left) || pad.Pressed(PadButton.DpadLeft),
            Right: devices.KeyPressed(KeyboardKey.Right) || pad.Pressed(PadButton.DpadRight),
            Confirm: Any(KeyboardKey.Enter, KeyboardKey.KpEnter) || devices.KeyPressed(KeyboardKey.Space) || pad.Pressed(PadButton.A),
            Back: Any(KeyboardKey.Escape, KeyboardKey.Backspace) || pad.Pressed(PadButton.B),
            Pointer: devices.MousePosition,
            PointerReleased: released,
            KeyPressed: devices.FirstKeyPressed());
    }

    private bool Any(KeyboardKey a, KeyboardKey b) => devices.KeyPressed(a) || devices.KeyPressed(b);
}
