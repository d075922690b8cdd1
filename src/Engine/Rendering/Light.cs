using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;

namespace ChainDerby.Engine.Rendering;

/// <summary>A directional light shining along its object's forward axis, with an ambient term.</summary>
public sealed class Light : Component
{
    [SceneField] public Colour Colour { get; set; } = Colour.White;
    [SceneField] public float Intensity { get; set; } = 1f;
    [SceneField] public Colour Ambient { get; set; } = new(0.45f, 0.47f, 0.52f);
}
