using System.Numerics;
using ChainDerby.Engine.Core;

namespace ChainDerby.Engine.Ui;

/// <summary>
/// An anchored rectangle: anchors are fractions of the parent rectangle (0,0 top left, 1,1 bottom
/// right), offsets are pixels added to the anchored corners.
/// </summary>
public sealed class UiRect : Component
{
    [SceneField] internal Vector2 AnchorTopLeft { get; set; } = new(0.5f, 0.5f);
    [SceneField] internal Vector2 AnchorBottomRight { get; set; } = new(0.5f, 0.5f);
    [SceneField] internal Vector2 OffsetTopLeft { get; set; } = new(-50, -15);
    [SceneField] internal Vector2 OffsetBottomRight { get; set; } = new(50, 15);
}
