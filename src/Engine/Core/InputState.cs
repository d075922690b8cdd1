using System.Numerics;

namespace ChainDerby.Engine.Core;

/// <summary>Raw input of one frame as the host (desktop, test or autopilot) sees it.</summary>
public record struct InputFrame
{
    public Vector2 Pointer;
    public bool Button0;
    public bool Button1;
    public float Horizontal;
    public float Vertical;
    public float MouseX;
    public float MouseY;
    public float ScrollWheel;
    public bool EscapeDown;
}

/// <summary>
/// The input behaviours read, snapshotted once per frame. Held is true from the went-down frame
/// until the frame before went-up.
/// </summary>
public sealed class InputState
{
    private InputFrame _current;
    private InputFrame _previous;

    /// <summary>Pointer in pixels, x right, y down.</summary>
    public Vector2 PointerPosition => _current.Pointer;

    /// <summary>Set by behaviours; the host applies it after each frame.</summary>
    public bool CursorLocked { get; set; }

    public bool EscapeWentDown => _current.EscapeDown;

    /// <summary>The raw frame behind the state, for hosts that chain input sources.</summary>
    internal InputFrame Current => _current;

    public bool Held(int button) => Down(_current, button);
    public bool Pressed(int button) => Down(_current, button) && !Down(_previous, button);
    public bool Released(int button) => !Down(_current, button) && Down(_previous, button);

    public float Axis(string name) => name switch
    {
        "Horizontal" => _current.Horizontal,
        "Vertical" => _current.Vertical,
        "Mouse X" => _current.MouseX,
        "Mouse Y" => _current.MouseY,
        "Mouse ScrollWheel" => _current.ScrollWheel,
        _ => 0f,
    };

    internal void Snapshot(in InputFrame frame)
    {
        _previous = _current;
        _current = frame;
    }

    private static bool Down(in InputFrame f, int button) => button switch
    {
        0 => f.Button0,
        1 => f.Button1,
        _ => false,
    };
}
