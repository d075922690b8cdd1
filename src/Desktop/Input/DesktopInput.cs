using System.Numerics;
using ChainDerby.Engine.Core;
using Raylib_cs;

namespace ChainDerby.Desktop.Input;

/// <summary>Reads the mouse and keyboard once per frame into the engine's input frame.</summary>
internal sealed class DesktopInput
{
    // Axis units per pixel of mouse motion and per wheel notch, the scale behaviours are tuned to.
    private const float MouseAxisPerPixel = 0.1f;
    private const float ScrollPerNotch = 0.1f;

    private readonly KeyboardSteering _steering = new();
    private Scene? _steeringScene;
    private bool _keysSteer;

    /// <summary>Ctrl+clicks taken for the debug view; null when it is off.</summary>
    public CtrlClicks? DebugClicks { get; init; }

    /// <summary>The input for the next frame of scene; whether the keys steer there is looked up once per scene.</summary>
    public InputFrame Read(float realElapsed, Scene scene)
    {
        if (!ReferenceEquals(scene, _steeringScene))
        {
            _steeringScene = scene;
            _keysSteer = KeyboardSteering.AppliesIn(scene);
        }
        Vector2 mouse = Raylib.GetMousePosition();
        bool leftButton = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool rightButton = Raylib.IsMouseButtonDown(MouseButton.Right);
        if (DebugClicks is { } clicks)
        {
            bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
            (leftButton, rightButton) = clicks.Filter(ctrl, mouse, leftButton, rightButton);
        }
        bool left = Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left);
        bool right = Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right);
        bool up = Raylib.IsKeyDown(KeyboardKey.W) || Raylib.IsKeyDown(KeyboardKey.Up);
        bool down = Raylib.IsKeyDown(KeyboardKey.S) || Raylib.IsKeyDown(KeyboardKey.Down);
        float horizontal = (right ? 1f : 0f) - (left ? 1f : 0f);
        var (pointer, button0) = _steering.Apply(
            mouse, leftButton,
            _keysSteer, left || right, horizontal, realElapsed);
        Vector2 delta = Raylib.GetMouseDelta();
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
            ScrollWheel = Raylib.GetMouseWheelMove() * ScrollPerNotch,
            EscapeDown = Raylib.IsKeyPressed(KeyboardKey.Escape),
        };
    }
}
