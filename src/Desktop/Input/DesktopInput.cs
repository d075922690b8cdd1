using System.Numerics;
using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Settings;
using ChainDerby.Engine.Core;
using Raylib_cs;

namespace ChainDerby.Desktop.Input;

/// <summary>
/// Reads the mouse, keyboard and pad into the engine's input frame. The window polls more often
/// than engine frames run, so each poll keeps what would otherwise be lost before the next frame
/// reads it: presses (Enter, Escape, the pad's A), a mouse button that went down, the mouse's
/// motion and the wheel. The steering keys and the pad (d-pad, or the stick past its dead zone)
/// steer as a drag; the zoom key and the pad's Y act as the right button; Enter or the pad's A
/// presses the button on show.
/// </summary>
internal sealed class DesktopInput(IInputDevices devices, PlayerSettings settings) : IOverlay
{
    // Axis units per pixel of mouse motion and per wheel notch, the scale behaviours are tuned to.
    private const float MouseAxisPerPixel = 0.1f;
    private const float ScrollPerNotch = 0.1f;

    private readonly KeyboardSteering _steering = new();
    private readonly ShownButtonPress _press = new();
    private bool _pressShown;
    private bool _escape;
    private bool _leftSeenDown;
    private bool _rightSeenDown;
    private Vector2 _mouseDelta;
    private float _wheel;

    /// <summary>Ctrl+clicks taken for the debug view; null when it is off.</summary>
    public CtrlClicks? DebugClicks { get; init; }

    /// <summary>The pad as read for this frame; the host reads it before the frame (pause, menu).</summary>
    public PadState Pad { get; } = new();

    /// <summary>True in scenes with a player's car: the keys steer there, and Escape is the host's.</summary>
    public bool HasPlayerCar { get; private set; }

    public void SceneLive(LiveScene scene) => HasPlayerCar = KeyboardSteering.AppliesIn(scene.Scene);

    /// <summary>
    /// Keeps this poll's presses and motion for the next frame (the pad is updated first). A left
    /// press the polled state missed, pressed and released since the last poll over the window of
    /// the given size, counts as the button seen down.
    /// </summary>
    public void Poll(int missedLeftPresses, Vector2 screen)
    {
        _pressShown |= devices.KeyPressed(KeyboardKey.Enter) || devices.KeyPressed(KeyboardKey.KpEnter) || Pad.Pressed(PadButton.A);
        _escape |= devices.KeyPressed(KeyboardKey.Escape);
        var mouse = devices.MousePosition;
        bool overWindow = devices.WindowFocused && mouse.X >= 0f && mouse.Y >= 0f && mouse.X < screen.X && mouse.Y < screen.Y;
        _leftSeenDown |= devices.MouseDown(MouseButton.Left) || missedLeftPresses > 0 && overWindow;
        _rightSeenDown |= devices.MouseDown(MouseButton.Right);
        _mouseDelta += devices.MouseDelta;
        _wheel += devices.MouseWheel;
    }

    /// <summary>Forgets what the polls kept: what happens while play stands still is not the game's.</summary>
    public void Discard()
    {
        (_pressShown, _escape, _leftSeenDown, _rightSeenDown) = (false, false, false, false);
        (_mouseDelta, _wheel) = (Vector2.Zero, 0f);
    }

    /// <summary>
    /// The input for the next frame of scene, from the polls since the last (a button that went
    /// down and up between two frames is held for one).
    /// </summary>
    public InputFrame Read(float realElapsed, Scene scene)
    {
        bool keysSteer = HasPlayerCar;
        var keys = settings.Keys;
        Vector2 mouse = devices.MousePosition;
        bool leftButton = _leftSeenDown || devices.MouseDown(MouseButton.Left);
        bool rightButton = _rightSeenDown || devices.MouseDown(MouseButton.Right) || devices.KeyDown(keys[GameAction.Zoom]) || Pad.Held(PadButton.Y);
        if (DebugClicks is { } clicks)
        {
            bool ctrl = devices.KeyDown(KeyboardKey.LeftControl) || devices.KeyDown(KeyboardKey.RightControl);
            (leftButton, rightButton) = clicks.Filter(ctrl, mouse, leftButton, rightButton);
        }
        if (_pressShown)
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
            : _steering.Apply(mouse, leftButton, keysSteer, left || right || Pad.Steer != 0f, horizontal,
                settings[SettingsCatalogue.SteeringRate], realElapsed);
        Vector2 delta = _mouseDelta;
        var frame = new InputFrame
        {
            Pointer = pointer,
            Button0 = button0,
            Button1 = rightButton,
            Horizontal = horizontal,
            Vertical = (up ? 1f : 0f) - (down ? 1f : 0f),
            MouseX = delta.X * MouseAxisPerPixel,
            // Screen y grows downward; the axis grows upward.
            MouseY = -delta.Y * MouseAxisPerPixel,
            ScrollWheel = _wheel * ScrollPerNotch,
            EscapeDown = _escape,
        };
        Discard();
        return frame;
    }
}
