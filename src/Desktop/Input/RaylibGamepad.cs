/*
 * Answers pad queries from raylib on demand, checking the connection on each read so that an
 * absent pad gives a centred stick and no held buttons.
 */
using System.Numerics;
using Raylib_cs;

namespace ChainDerby.Desktop.Input;

/// <summary>Pad 0 through the window library.</summary>
internal sealed class RaylibGamepad : IGamepad
{
    private const int Pad = 0;

    public bool IsConnected => Raylib.IsGamepadAvailable(Pad);

    public Vector2 LeftStick => IsConnected
        ? new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY))
        : Vector2.Zero;

    /// <summary>
    /// The connection test comes first, so raylib is not asked about an absent pad. Start has no
    /// arm of its own: it takes the default, MiddleRight.
    /// </summary>
    public bool IsDown(PadButton button) => IsConnected && Raylib.IsGamepadButtonDown(Pad, button switch
    {
        PadButton.DpadLeft => GamepadButton.LeftFaceLeft,
        PadButton.DpadRight => GamepadButton.LeftFaceRight,
        PadButton.DpadUp => GamepadButton.LeftFaceUp,
        PadButton.DpadDown => GamepadButton.LeftFaceDown,
        PadButton.A => GamepadButton.RightFaceDown,
        PadButton.B => GamepadButton.RightFaceRight,
        _ => GamepadButton.MiddleRight,
    });
}
