using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;

namespace ChainDerby.Engine.Rendering;

/// <summary>Lays a fading ground strip where it passes while emitting (tyre marks).</summary>
public sealed class TrailEmitter : Component
{
    [SceneField] public bool Emitting { get; set; }
    [SceneField] public float Width { get; set; } = 0.8f;
    [SceneField] public float Lifetime { get; set; } = 4f;
    [SceneField] public Colour Colour { get; set; } = new(0.1f, 0.1f, 0.1f, 0.6f);
}
