using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;

namespace ChainDerby.Engine.Ui;

public enum ButtonActionKind { Call, SetActive }

/// <summary>
/// One thing a click does: call a public operation (no arguments) of a behaviour, or set an
/// object active or inactive.
/// </summary>
public sealed class ButtonAction
{
    public ButtonActionKind Kind { get; set; }

    /// <summary>Call: the behaviour whose operation runs.</summary>
    public Component? Target { get; set; }

    /// <summary>Call: the operation's name.</summary>
    public string Method { get; set; } = "";

    /// <summary>SetActive: the object to show or hide, and which.</summary>
    public SceneObject? Object { get; set; }
    public bool Active { get; set; }
}

/// <summary>A control that fires when button 0 goes up over it after going down over it.</summary>
[RequiresComponent(typeof(UiRect))]
public sealed class Button : Component
{
    [SceneField] public string Label { get; set; } = "";
    [SceneField] public Colour Colour { get; set; } = new(0.2f, 0.6f, 1f);
    [SceneField] public Colour LabelColour { get; set; } = Colour.White;
    [SceneField] public float FontSize { get; set; } = 32f;
    [SceneField] public bool Interactable { get; set; } = true;
    [SceneField] public List<ButtonAction> OnClick { get; set; } = [];

    /// <summary>Frame of the latest click, for hosts that give feedback (a sound).</summary>
    public long LastClickFrame { get; internal set; } = -1;
}
