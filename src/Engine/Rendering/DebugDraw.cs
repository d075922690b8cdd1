/*
 * Collects debug shapes in the order they are asked for. Each drawing method stamps the current
 * Colour on its shape, so changing Colour affects only later ones, and the list keeps growing
 * until Clear is called.
 */
using System.Numerics;
using ChainDerby.Engine.Maths;

namespace ChainDerby.Engine.Rendering;

/// <summary>Debug shapes a selected object asks for; the host draws them in its debug view.</summary>
public sealed class DebugDraw
{
    public enum ShapeKind { Line, BoxOutline, Box, SphereOutline, Sphere }

    /// <summary>
    /// The meaning of A and B depends on Kind: both ends of a line, centre and size of a box, or a
    /// sphere's centre with B left zero. Radius is 0 for lines and boxes.
    /// </summary>
    public readonly record struct Shape(ShapeKind Kind, Vector3 A, Vector3 B, float Radius, Colour Colour);

    private readonly List<Shape> _shapes = [];

    public Colour Colour { get; set; } = Colour.White;
    public IReadOnlyList<Shape> Shapes => _shapes;

    public void Clear() => _shapes.Clear();

    internal void Line(Vector3 from, Vector3 to) => _shapes.Add(new Shape(ShapeKind.Line, from, to, 0, Colour));
    internal void BoxOutline(Vector3 centre, Vector3 size) => _shapes.Add(new Shape(ShapeKind.BoxOutline, centre, size, 0, Colour));
    public void Box(Vector3 centre, Vector3 size) => _shapes.Add(new Shape(ShapeKind.Box, centre, size, 0, Colour));
    internal void SphereOutline(Vector3 centre, float radius) => _shapes.Add(new Shape(ShapeKind.SphereOutline, centre, default, radius, Colour));
    public void Sphere(Vector3 centre, float radius) => _shapes.Add(new Shape(ShapeKind.Sphere, centre, default, radius, Colour));
}
