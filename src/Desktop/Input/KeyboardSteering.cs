using System.Numerics;

namespace ChainDerby.Desktop.Input;

/// <summary>
/// Steering keys as a synthetic button-0 drag: from the pointer's position when a key goes down,
/// the pointer moves sideways at Speed px/s, at most MaxOffset px from there; releasing every key
/// releases the button. Only while the mouse button is up: a press hands the pointer back to the
/// mouse after one frame with the button up, so behaviours see a clean release and a new press.
/// </summary>
internal sealed class KeyboardSteering
{
    public const float Speed = 600f;
    public const float MaxOffset = 240f;

    private Vector2 _pressPoint;
    private float _offset;

    public bool Active { get; private set; }

    /// <summary>
    /// Turns the mouse's view of a frame into what behaviours read. direction is right minus left
    /// (-1, 0, 1); anyKeyHeld is whether any steering key is down; elapsed is real seconds.
    /// </summary>
    public (Vector2 Pointer, bool Button0) Apply(Vector2 mouse, bool mouseButton, bool enabled, bool anyKeyHeld, float direction, float elapsed)
    {
        if (Active)
        {
            if (!enabled || !anyKeyHeld || mouseButton)
            {
                Active = false;
                return (Current, false);
            }
            _offset = Math.Clamp(_offset + direction * Speed * elapsed, -MaxOffset, MaxOffset);
            return (Current, true);
        }
        if (enabled && anyKeyHeld && !mouseButton)
        {
            Active = true;
            _pressPoint = mouse;
            _offset = 0f;
            return (Current, true);
        }
        return (mouse, mouseButton);
    }

    private Vector2 Current => _pressPoint + new Vector2(_offset, 0f);
}
