using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;

namespace ChainDerby.Engine.Rendering;

public enum IndicatorShape { Triangle, Diamond, Square, Circle, Chevron }

/// <summary>While enabled and its object is off screen, an arrow at the screen edge points to it.</summary>
public sealed class OffScreenIndicator : Component
{
    [SceneField] public bool Enabled { get; set; }
    [SceneField] public Colour Colour { get; set; } = new(1f, 0.3f, 0.3f);

    /// <summary>A distinct mark per car, so colour is not the only cue.</summary>
    [SceneField] public IndicatorShape Shape { get; set; } = IndicatorShape.Triangle;
}
