using ChainDerby.Engine.Core;

namespace ChainDerby.Engine.Physics;

/// <summary>A collision shape; it belongs to the nearest rigid body at or above its object.</summary>
public abstract class Collider : Component
{
    [SceneField] public bool IsTrigger { get; set; }
    [SceneField] public bool Enabled { get; set; } = true;
}
