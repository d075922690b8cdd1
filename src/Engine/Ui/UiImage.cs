using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;

namespace ChainDerby.Engine.Ui;

public enum UiShape { Rectangle, RoundedRectangle, Circle }

/// <summary>A filled rectangle; with a fill amount below 1 it draws as a partial bar from the left.</summary>
[RequiresComponent(typeof(UiRect))]
public sealed class UiImage : Component
{
    private float _fillAmount = 1f;

    [SceneField] public Colour Colour { get; set; } = Colour.White;
    [SceneField] public UiShape Shape { get; set; } = UiShape.Rectangle;

    /// <summary>Colour of the unfilled part of a bar; clear draws nothing there.</summary>
    [SceneField] public Colour BackColour { get; set; } = Colour.Clear;

    [SceneField] public Colour OutlineColour { get; set; } = Colour.Clear;

    /// <summary>Kept within 0..1.</summary>
    [SceneField]
    public float Fill
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
