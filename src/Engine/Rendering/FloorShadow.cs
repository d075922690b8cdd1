using ChainDerby.Engine.Core;

namespace ChainDerby.Engine.Rendering;

/// <summary>
/// Asks for a soft dark disc on the floor under the object's drawn mesh, so that one sees where
/// floating things are. The disc follows the mesh's footprint and world scale (a growing ball's
/// grows with it) and fades the higher the object floats.
/// </summary>
public sealed class FloorShadow : Component
{
    private float _size = 0.55f;

    /// <summary>The disc's radius over the wider of the mesh's x and z extents: 0.55 reaches a little past the edge.</summary>
    [SceneField]
    public float Size
    {
        get => _size;
        set => _size = float.IsFinite(value) && value >= 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "the size of a floor shadow is a number of 0 or more");
    }
}
