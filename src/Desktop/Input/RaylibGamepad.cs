/*
 * BeginFrame settles which pad number the frame uses, and the connection, stick and button reads
 * after it go to that pad, so it has to run first.
 */
using System.Numerics;
using Raylib_cs;

namespace ChainDerby.Desktop.Input;

/// <summary>The pad last used (see <see cref="LastUsedPad"/>) through the window library; picked again each frame.</summary>
internal sealed class RaylibGamepad : IGamepad
{
    private static readonly PadButton[] Buttons = Enum.GetValues<PadButton>();

    private int _pad;

    public bool IsConnected => Raylib.IsGamepadAvailable(_pad);

    public Vector2 LeftStick => IsConnected ? Stick(_pad) : Vector2.Zero;

    public bool IsDown(PadButton button) => IsConnected && Raylib.IsGamepadButtonDown(_pad, Map(button));

    public void BeginFrame() => _pad = LastUsedPad.Pick(_pad, pad => Raylib.IsGamepadAvailable(pad), InUse);

    /// <summary>
    /// Only sideways travel counts, as for steering: a stick at X 0.3 claims the pad, one at 0.25
    /// or pushed straight up does not.
    /// </summary>
    private static bool InUse(int pad) =>
        Array.Exists(Buttons, button => Raylib.IsGamepadButtonDown(pad, Map(button))) || MathF.Abs(Stick(pad).X) > PadState.DeadZone;

    private static Vector2 Stick(int pad) => new(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));

    /// <summary>
    /// Start takes the default arm, and so would a new PadButton without an arm of its own. Raylib
    /// names face buttons by position, hence A as the right cluster's lower one.
    /// </summary>
    private static GamepadButton Map(PadButton button) => button switch
    {
        PadButton.DpadLeft => GamepadButton.LeftFaceLeft,
        PadButton.DpadRight => GamepadButton.LeftFaceRight,
        PadButton.DpadUp => GamepadButton.LeftFaceUp,
        PadButton.DpadDown => GamepadButton.LeftFaceDown,
        PadButton.A => GamepadButton.RightFaceDown,
        PadButton.B => GamepadButton.RightFaceRight,
        PadButton.Y => GamepadButton.RightFaceUp,
        PadButton.Back => GamepadButton.MiddleLeft,
        PadButton.RightShoulder => GamepadButton.RightTrigger1,
        _ => GamepadButton.MiddleRight,
    };
}
