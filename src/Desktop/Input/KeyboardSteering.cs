using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Game.cars;

namespace ChainDerby.Desktop.Input;

/// <summary>
/// Steering keys as a synthetic button-0 drag: from the pointer's position when a key goes down,
/// the pointer moves sideways at the steering rate (px/s), at most MaxOffset px from there; releasing every key
/// releases the button. Only in scenes with a player's car, and only while the mouse button is up:
/// a press hands the pointer back to the mouse after one frame with the button up, so behaviours
/// see a clean release and a new press.
/// </summary>
internal sealed class KeyboardSteering
{
    public const float MaxOffset = 240f;

    private Vector2 _pressPoint;
    private float _offset;

    public bool Active { get; private set; }

    /// <summary>Whether the keys steer in this scene: it holds a player's car (a CarPlayer), active or not.</summary>
    public static bool AppliesIn(Scene scene)
    {
        var players = new List<CarPlayer>();
        foreach (var root in scene.RootObjects)
        {
            root.FindAllInTree(players, includeInactive: true);
        }
        return players.Count > 0;
    }

    /// <summary>
    /// Turns the mouse's view of a frame into what behaviours read. direction is right minus left
    /// (-1 to 1, the pad's stick in between); anyKeyHeld is whether any steering key is down;
    /// rate is pixels per second; elapsed is real seconds.
    /// </summary>
    public (Vector2 Pointer, bool Button0) Apply(Vector2 mouse, bool mouseButton, bool enabled, bool anyKeyHeld, float direction, float rate,
        float elapsed)
    {
        if (Active)
        {
            if (!enabled || !anyKeyHeld || mouseButton)
            {
                Active = false;
                return (Current, false);
            }
            _offset = Math.Clamp(_offset + direction * rate * elapsed, -MaxOffset, MaxOffset);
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
