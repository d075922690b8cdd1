using System.Numerics;

namespace ChainDerby.Desktop.Input;

/// <summary>
/// The debug view's clicks: a press of either mouse button that starts with Ctrl held belongs to
/// the debug view, from the press to the release, so the game never sees it (no steering, no
/// button click). Ctrl+left asks for a selection, Ctrl+right for a strike, at the pointer.
/// </summary>
internal sealed class CtrlClicks
{
    private Capture _left;
    private Capture _right;

    /// <summary>Set for the frame of a Ctrl+left press.</summary>
    public Vector2? Select { get; private set; }

    /// <summary>Set for the frame of a Ctrl+right press.</summary>
    public Vector2? Strike { get; private set; }

    /// <summary>Takes this frame's buttons; returns the state the game may see.</summary>
    public (bool Left, bool Right) Filter(bool ctrl, Vector2 pointer, bool leftDown, bool rightDown)
    {
        Select = _left.Update(ctrl, leftDown) ? pointer : null;
        Strike = _right.Update(ctrl, rightDown) ? pointer : null;
        return (leftDown && !_left.Held, rightDown && !_right.Held);
    }

    private struct Capture
    {
        private bool _wasDown;

        public bool Held { get; private set; }

        /// <summary>True on the frame a Ctrl press is captured.</summary>
        public bool Update(bool ctrl, bool down)
        {
            bool pressed = down && !_wasDown;
            _wasDown = down;
            if (!down)
            {
                Held = false;
                return false;
            }
            if (pressed && ctrl)
            {
                Held = true;
                return true;
            }
            return false;
        }
    }
}
