using System.Numerics;

namespace ChainDerby.Game.autopilot;

/// <summary>
/// The floor plan of an upright wall or pillar: a rectangle on the x-z plane (vectors here are
/// (x, z)), with its centre, two unit axes and the half sizes along them.
/// </summary>
internal readonly record struct WallBox(Vector2 Centre, Vector2 AxisU, Vector2 AxisV, Vector2 HalfSize) : IFloorShape
{
    /// <summary>Distance from a point to the box (0 inside).</summary>
    public float Distance(Vector2 point) => OutsideDistance(ToLocal(point));

    private Vector2 ToLocal(Vector2 point)
    {
        var offset = point - Centre;
        return new Vector2(Vector2.Dot(offset, AxisU), Vector2.Dot(offset, AxisV));
    }

    private float OutsideDistance(Vector2 local) =>
        Vector2.Max(new Vector2(MathF.Abs(local.X), MathF.Abs(local.Y)) - HalfSize, Vector2.Zero).Length();
}
