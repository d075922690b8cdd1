using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;

namespace ChainDerby.Game.extras;

/// <summary>A projectile: launched along its forward axis, gone after its lifetime.</summary>
public sealed class Bullet : Behaviour
{
    public float killTime = 3f;

    /// <summary>Adds forward × speed to the body's velocity, whatever its mass.</summary>
    public void Shoot(float speed) =>
        Get<RigidBody>()?.AddForce(Transform.Forward * speed, ForceKind.SpeedChange);

    protected override void OnFrame()
    {
        killTime -= Time.FrameTime;
        if (killTime <= 0f)
        {
            Scene!.Destroy(SceneObject);
        }
    }
}
