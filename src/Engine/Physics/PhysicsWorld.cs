using ChainDerby.Engine.Core;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Engine.Physics;

/// <summary>The physics world of one scene.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Scene _scene;

    internal PhysicsWorld(Scene scene) => _scene = scene;

    internal Scene Scene => _scene;

    /// <summary>One fixed step of the given length.</summary>
    internal void Step(float dt)
    {
    }

    /// <summary>Collision-begin and trigger-entry events of the last step, in dispatch order.</summary>
    internal void DispatchEvents()
    {
    }

    /// <summary>Bakes the collision shape of a mesh, kept by its id; callable from a worker thread.</summary>
    public void BakeMesh(Mesh mesh, bool convex)
    {
    }

    public void Dispose()
    {
    }
}
