using System.Numerics;
using System.Reflection;
using ChainDerby.Engine.Core;

namespace ChainDerby.Engine.Ui;

/// <summary>Layout and hit-testing of the scene's user interface, for the runtime's screen size.</summary>
public sealed class UiSystem
{
    private readonly Scene _scene;
    private Button? _pressed;
    private readonly List<Button> _buttons = [];

    internal UiSystem(Scene scene) => _scene = scene;

    internal Scene Scene => _scene;

    /// <summary>The element's rectangle on the runtime's screen.</summary>
    public ScreenRect RectOf(UiRect rect) => UiLayout.RectOf(rect, _scene.Runtime.ScreenSize);

    /// <summary>
    /// The button a click at this point would hit: active, interactable, on a screen canvas; the
    /// topmost by canvas sort order, then by tree order (later is on top).
    /// </summary>
    public Button? ButtonAt(Vector2 point)
    {
        var screen = _scene.Runtime.ScreenSize;
        Button? hit = null;
        int hitOrder = int.MinValue;
        _scene.All(_buttons);
        foreach (var button in _buttons)
        {
            if (!button.Clickable || UiLayout.CanvasOf(button.SceneObject) is not { Mode: CanvasMode.Screen } canvas
                || button.Get<UiRect>() is not { } rect || canvas.SortOrder < hitOrder)
            {
                continue;
            }
            if (UiLayout.RectOf(rect, screen).Contains(point))
            {
                hit = button;
                hitOrder = canvas.SortOrder;
            }
        }
        return hit;
    }

    /// <summary>
    /// Fires the button clicked in this frame: button 0 went up over the button it went down on.
    /// Input is only read, so behaviours see the same input whether a click happened or not.
    /// </summary>
    internal void DispatchClicks(InputState input)
    {
        if (input.Pressed(0))
        {
            _pressed = ButtonAt(input.PointerPosition);
        }
        else if (input.Released(0))
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed is not null && ButtonAt(input.PointerPosition) == pressed)
            {
                Click(pressed);
            }
        }
    }

    private void Click(Button button)
    {
        button.LastClickFrame = _scene.Runtime.Time.FrameCount;
        _scene.Runtime.Events.Raise(new ButtonClicked(button));
        foreach (var action in button.ClickActions.ToArray())
        {
            try
            {
                Run(action);
            }
            catch (Exception e)
            {
                _scene.Runtime.ReportFault($"click action '{action}' of {button}",
                    e is TargetInvocationException { InnerException: { } inner } ? inner : e);
            }
        }
    }

    private static void Run(ButtonAction action)
    {
        switch (action.Kind)
        {
            case ButtonActionKind.Call:
                var target = action.Target is { IsAlive: true } t ? t
                    : throw new InvalidOperationException("its target is missing or destroyed");
                var method = target.GetType().GetMethod(action.Method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)
                    ?? throw new MissingMethodException($"{target.GetType().Name} has no public {action.Method}()");
                method.Invoke(target, null);
                break;
            case ButtonActionKind.SetObjectActive:
                var obj = action.Object is { IsAlive: true } o ? o
                    : throw new InvalidOperationException("its object is missing or destroyed");
                obj.Active = action.Active;
                break;
        }
    }
}
