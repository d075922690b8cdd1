using System.Numerics;

namespace ChainDerby.Desktop.Input;

/// <summary>The game pad in use as the window library reports it; a pad that is not plugged in reports nothing held.</summary>
internal interface IGamepad
{
    bool IsConnected { get; }

    /// <summary>Each axis from -1 to 1, x right, y down.</summary>
    Vector2 LeftStick { get; }

    bool IsDown(PadButton button);

    /// <summary>Before the frame's reads: picks the pad in use.</summary>
    void BeginFrame()
    {
    }
}
