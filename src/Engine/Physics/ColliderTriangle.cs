using Jitter2.Collision.Shapes;

namespace ChainDerby.Engine.Physics;

/// <summary>One triangle of a static mesh collider; it knows its collider.</summary>
internal sealed class ColliderTriangle(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index)
{
    public Collider Owner { get; } = owner;
}
