using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;

namespace ChainDerby.Engine.Ui;

public enum TextAlignment { Left, Centre, Right }

/// <summary>Text in its rectangle. On a world object without a canvas it floats at the object's point.</summary>
[RequiresComponent(typeof(UiRect))]
public sealed class TextLabel : Component
{
    [SceneField] public string Text { get; set; } = "";
    [SceneField] public float FontSize { get; set; } = 24f;
    [SceneField] public Colour Colour { get; set; } = Colour.White;
    [SceneField] public TextAlignment Alignment { get; set; } = TextAlignment.Centre;
    [SceneField] public bool Bold { get; set; }
}
