using System.Numerics;

namespace ChainDerby.Desktop.Input;

/// <summary>
/// The pad as read once a frame: what is held, what went down, and the steering it gives. A pad
/// pulled out mid-level reads as every button let go, so a drag it held ends cleanly; one plugged
/// in reads from its next frame.
/// </summary>
internal sealed class PadState
{
    /// <summary>Stick travel ignored around the centre, where worn sticks rest.</summary>
    public const float DeadZone = 0.25f;

    private static readonly PadButton[] Buttons = Enum.GetValues<PadButton>();

    private readonly bool[] _held = new bool[Buttons.Length];
    private readonly bool[] _wentDown = new bool[Buttons.Length];

    /// <summary>Right minus left, -1 to 1: the d-pad full, else the stick past its dead zone, rescaled to start at 0.</summary>
    public float Steer { get; private set; }

    public void Update(IGamepad pad)
    {
        pad.BeginFrame();
        bool connected = pad.IsConnected;
        foreach (var button in Buttons)
        {
            bool down = connected && pad.IsDown(button);
            _wentDown[(int)button] = down && !_held[(int)button];
            _held[(int)button] = down;
        }
        float dpad = (Held(PadButton.DpadRight) ? 1f : 0f) - (Held(PadButton.DpadLeft) ? 1f : 0f);
        Steer = dpad != 0f ? dpad : connected ? Stick(pad.LeftStick) : 0f;
    }

    public bool Held(PadButton button) => _held[(int)button];

    public bool Pressed(PadButton button) => _wentDown[(int)button];

    private static float Stick(Vector2 stick)
    {
        float x = float.IsFinite(stick.X) ? Math.Clamp(stick.X, -1f, 1f) : 0f;
        float past = MathF.Abs(x) - DeadZone;
        return past <= 0f ? 0f : MathF.Sign(x) * past / (1f - DeadZone);
    }
}
