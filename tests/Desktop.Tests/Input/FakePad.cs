using System.Numerics;
using ChainDerby.Desktop.Input;

namespace ChainDerby.Desktop.Tests.Input;

/// <summary>A pad a test plugs in, pulls out and presses; like a stale driver, it goes on reporting what was held after it is pulled out.</summary>
internal sealed class FakePad : IGamepad
{
    public HashSet<PadButton> Down { get; } = [];
    public bool IsConnected { get; set; }
    public Vector2 LeftStick { get; set; }

    public bool IsDown(PadButton button) => Down.Contains(button);
}
