using System.Numerics;

namespace ChainDerby.Game.autopilot;

/// <summary>A shape on the floor plan (vectors are (x, z)) that the car keeps away from.</summary>
internal interface IFloorShape
{
    /// <summary>Distance from a point to the shape's edge: negative inside, where that can be told.</summary>
    float Distance(Vector2 point);
}
