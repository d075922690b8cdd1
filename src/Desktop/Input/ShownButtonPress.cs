using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Ui;

namespace ChainDerby.Desktop.Input;

/// <summary>
/// A press of the button on show (start, NEXT, RETRY) from a key or the pad: the pointer goes to
/// the button's centre, button 0 goes down there for one frame and up the next, so the engine
/// sees an ordinary click.
/// </summary>
internal sealed class ShownButtonPress
{
    private Vector2? _at;
    private bool _released;

    /// <summary>Starts a press of the scene's topmost button on show; nothing happens when none is.</summary>
    public void Start(Scene scene)
    {
        if (_at is null && ShownButton(scene) is { } centre)
        {
            _at = centre;
            _released = false;
        }
    }

    /// <summary>Puts this frame's part of the press into the pointer and button; false when no press is under way.</summary>
    public bool Apply(ref Vector2 pointer, ref bool button0)
    {
        if (_at is not { } at)
        {
            return false;
        }
        pointer = at;
        button0 = !_released;
        if (_released)
        {
            _at = null;
        }
        _released = true;
        return true;
    }

    /// <summary>The centre of a button a click there would hit, or null when none is on show.</summary>
    public static Vector2? ShownButton(Scene scene)
    {
        foreach (var button in scene.All<Button>())
        {
            if (button.Get<UiRect>() is { } rect && scene.Ui.RectOf(rect).Centre is var centre && scene.Ui.ButtonAt(centre) is { } hit)
            {
                return hit == button ? centre : null;
            }
        }
        return null;
    }
}
