using System.Numerics;
using ChainDerby.Engine.Core;

namespace ChainDerby.Game.Tests.arenas;

/// <summary>
/// The laziest player: taps the start panel, then presses and holds one sideways drag for good,
/// never letting go, never pressing anything else.
/// </summary>
internal sealed class HeldDrag(float pixels)
{
    private static readonly Vector2 Press = new(640f, 540f);
    private int _frame;

    public InputFrame NextInput()
    {
        int frame = _frame++;
        return frame switch
        {
            // A tap: down then up over the start panel, which spans the screen.
            < 30 => default,
            30 => new InputFrame { Pointer = Press, Button0 = true },
            31 => new InputFrame { Pointer = Press },
            // The press the drag is measured from, then the pointer held off to the side.
            32 => new InputFrame { Pointer = Press, Button0 = true },
            _ => new InputFrame { Pointer = Press + new Vector2(pixels, 0f), Button0 = true },
        };
    }
}
