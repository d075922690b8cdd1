using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;

namespace ChainDerby.Engine.Ui;

/// <summary>A control that fires when button 0 goes up over it after going down over it.</summary>
[RequiresComponent(typeof(UiRect))]
public sealed class Button : Component
{
    [SceneField] public string Label { get; set; } = "";
    [SceneField] public Colour Colour { get; set; } = new(0.2f, 0.6f, 1f);
    [SceneField] public Colour LabelColour { get; set; } = Colour.White;
    [SceneField] public float FontSize { get; set; } = 32f;
    [SceneField] public bool Clickable { get; set; } = true;
    [SceneField] public List<ButtonAction> ClickActions { get; set; } = [];

    /// <summary>Frame of the latest click, for hosts that give feedback (a sound).</summary>
    public long LastClickFrame { get; internal set; } = -1;
}
