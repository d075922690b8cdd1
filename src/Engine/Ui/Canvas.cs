using System.Numerics;
using ChainDerby.Engine.Core;

namespace ChainDerby.Engine.Ui;

public enum CanvasMode { Screen, World }

/// <summary>
/// Root of a piece of user interface. A screen canvas lays out on the screen; a world canvas is a
/// rectangle of Size pixels drawn as an overlay at its object's projected point.
/// </summary>
public sealed class Canvas : Component
{
    [SceneField] public CanvasMode Mode { get; set; } = CanvasMode.Screen;

    /// <summary>World canvases: the rectangle's size in pixels at ReferenceDistance from the camera.</summary>
    [SceneField] internal Vector2 Size { get; set; } = new(100, 20);

    [SceneField] public float ReferenceDistance { get; set; } = 30f;

    /// <summary>Screen canvases: offsets and font sizes scale by screen height over this (0 turns scaling off).</summary>
    [SceneField] internal float ReferenceHeight { get; set; } = 720f;

    /// <summary>Drawing order among canvases; higher is on top.</summary>
    [SceneField] public int SortOrder { get; set; }
}
