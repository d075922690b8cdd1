using System.Numerics;

namespace ChainDerby.Game.autopilot;

/// <summary>Something to steer around on the floor (vectors are (x, z)): a ball or a car, as a disc.</summary>
internal readonly record struct Hazard(Vector2 Centre, float Radius) : IFloorShape
{
    public float Distance(Vector2 point) => Vector2.Distance(point, Centre) - Radius;
}
