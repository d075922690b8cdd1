using System.Numerics;

namespace ChainDerby.Engine.Ui;

/// <summary>A rectangle in pixels, x right and y down, from its top-left corner Min to its bottom-right Max.</summary>
public readonly record struct ScreenRect(Vector2 Min, Vector2 Max)
{
    public Vector2 Size => Max - Min;
    public Vector2 Centre => (Min + Max) * 0.5f;
    internal float Width => Max.X - Min.X;
    internal float Height => Max.Y - Min.Y;

    /// <summary>Points on the top and left edges are inside, those on the bottom and right edges are not.</summary>
    internal bool Contains(Vector2 point) => point.X >= Min.X && point.X < Max.X && point.Y >= Min.Y && point.Y < Max.Y;
}
