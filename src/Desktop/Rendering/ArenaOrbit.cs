using System.Numerics;
using ChainDerby.Engine.Maths;

namespace ChainDerby.Desktop.Rendering;

/// <summary>A slow camera circle round an arena, high enough to see it whole: the title screen's view and the arena cards' pictures.</summary>
internal static class ArenaOrbit
{
    /// <summary>Seconds for one turn: slow enough to read the menu over it.</summary>
    public const double SecondsPerTurn = 90;

    /// <summary>The lens: a little wider than the play camera's, to take the arena in.</summary>
    private const float FieldOfView = 60f;

    /// <summary>The view seconds into the orbit round the arena's still parts (floor, walls, props).</summary>
    public static FreeCamera At(Bounds arena, double seconds)
    {
        // The props beyond the walls widen the box: the orbit rides about over the walls.
        float reach = 0.5f * MathF.Max(arena.Size.X, arena.Size.Z) * 0.62f;
        float angle = (float)(seconds / SecondsPerTurn % 1.0 * 2.0 * Math.PI);
        var centre = new Vector3(arena.Centre.X, arena.Min.Y, arena.Centre.Z);
        var position = centre + new Vector3(MathF.Sin(angle) * reach, reach * 0.5f, MathF.Cos(angle) * reach);
        return new FreeCamera(position, Rotation.Facing(centre - position, Vector3.UnitY), FieldOfView, 0.5f, reach * 8f);
    }
}
