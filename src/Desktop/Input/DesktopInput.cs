using System.Numerics;
using ChainDerby.Desktop.Settings;
using ChainDerby.Engine.Core;
using Raylib_cs;

namespace ChainDerby.Desktop.Input;

/// <summary>
/// Reads the mouse, keyboard and pad once per frame into the engine's input frame. The steering
/// keys and the pad (d-pad, or the stick past its dead zone) steer as a drag; the zoom key acts
/// as the right button; Enter or the pad's A presses the button on show.
/// </summary>
internal sealed class DesktopInput(IInputDevices devices, PlayerSettings settings)
{
    // Axis units per pixel of mouse motion and per wheel notch, the scale behaviours are tuned to.
    private const float MouseAxisPerPixel = 0.1f;
    private const float ScrollPerNotch = 0.1f;

    private readonly KeyboardSteering _steering = new();
    private readonly ShownButtonPress _press = new();
    private readonly ShortClicks _shortClicks = new();
    private Scene? _steeringScene;
    private bool _keysSteer;

    /// <summary>Ctrl+clicks taken for the debug view; null when it is off.</summary>
    public CtrlClicks? DebugClicks { get; init; }

    /// <summary>The pad as read for this frame; the host reads it before the frame (pause, menu).</summary>
    public PadState Pad { get; } = new();

    /// <summary>
    /// The input for the next frame of scene, given the left presses counted apart from the polled
    /// state since the last read; whether the keys steer there is looked up once per scene.
    /// </summary>
    public InputFrame Read(float realElapsed, Scene scene, int missedPresses)
    {
        if (!ReferenceEquals(scene, _steeringScene))
        {
            _steeringScene = scene;
            _keysSteer = KeyboardSteering.AppliesIn(scene);
        }
        var keys = settings.Keys;
        Vector2 mouse = devices.MousePosition;
        var screen = scene.Runtime.ScreenSize;
        bool overWindow = devices.WindowFocused && mouse.X >= 0f && mouse.Y >= 0f && mouse.X < screen.X && mouse.Y < screen.Y;
        bool leftButton = _shortClicks.Apply(devices.MouseDown(MouseButton.Left), missedPresses, overWindow);
        bool rightButton = devices.MouseDown(MouseButton.Right) || devices.KeyDown(keys[GameAction.Zoom]);
        if (DebugClicks is { } clicks)
        {
            bool ctrl = devices.KeyDown(KeyboardKey.LeftControl) || devices.KeyDown(KeyboardKey.RightControl);
            (leftButton, rightButton) = clicks.Filter(ctrl, mouse, leftButton, rightButton);
        }
        if (devices.KeyPressed(KeyboardKey.Enter) || devices.KeyPressed(KeyboardKey.KpEnter) || Pad.Pressed(PadButton.A))
        {
            _press.Start(scene);
        }
        bool left = devices.KeyDown(keys[GameAction.SteerLeft]) || devices.KeyDown(KeyboardKey.Left);
        bool right = devices.KeyDown(keys[GameAction.SteerRight]) || devices.KeyDown(KeyboardKey.Right);
        bool up = devices.KeyDown(KeyboardKey.W) || devices.KeyDown(KeyboardKey.Up);
        bool down = devices.KeyDown(KeyboardKey.S) || devices.KeyDown(KeyboardKey.Down);
        float horizontal = Math.Clamp((right ? 1f : 0f) - (left ? 1f : 0f) + Pad.Steer, -1f, 1f);
        var (pointer, button0) = _press.Apply(ref mouse, ref leftButton)
            ? (mouse, leftButton)
            : _steering.Apply(mouse, leftButton, _keysSteer, left || right || Pad.Steer != 0f, horizontal,
                settings[SettingsCatalogue.SteeringRate], realElapsed);
        Vector2 delta = devices.MouseDelta;
        return new InputFrame
        {
            Pointer = pointer,
            Button0 = button0,
            Button1 = rightButton,
            Horizontal = horizontal,
            Vertical = (up ? 1f : 0f) - (down ? 1f : 0f),
            MouseX = delta.X * MouseAxisPerPixel,
            // Screen y grows downward; the axis grows upward.
            MouseY = -delta.Y * MouseAxisPerPixel,
            ScrollWheel = devices.MouseWheel * ScrollPerNotch,
            EscapeDown = devices.KeyPressed(KeyboardKey.Escape),
        };
    }
}
