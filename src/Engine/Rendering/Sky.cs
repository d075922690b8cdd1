using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;

namespace ChainDerby.Engine.Rendering;

/// <summary>
/// The sky behind the arena: a gradient from the top of the screen down to the horizon. Far
/// surfaces fade toward the horizon's colour, so the arena sits in the same air.
/// </summary>
[OnePerScene]
public sealed class Sky : Component
{
    public static readonly Colour DefaultTop = new(0.42f, 0.66f, 0.92f);
    public static readonly Colour DefaultHorizon = new(0.83f, 0.9f, 0.97f);

    [SceneField] public Colour Top { get; set; } = DefaultTop;
    [SceneField] public Colour Horizon { get; set; } = DefaultHorizon;
}
