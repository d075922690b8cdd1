using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;

namespace ChainDerby.Game.ball;

/// <summary>
/// Carries a trigger zone with a ball: an object of its own, so that switching the zone's collider
/// off never touches the ball's. Each physics step it moves to where the ball is heading,
/// leadSeconds ahead along its velocity, at the ball's size times sizeOverBall; while the ball
/// moves slower than strikeSpeed it could strike nothing and the zone shrinks to nothing, and so
/// it does for reboundSeconds after the ball loses half its speed in a step (it struck something:
/// its way back is a rebound, not a strike). So an opponent entering it lies in the path of a
/// swinging ball, about to be struck.
/// </summary>
public sealed class BallZone : Behaviour
{
    public Transform? ball;

    /// <summary>The zone's scale over the ball's: a little over 1 reaches just past the ball's surface.</summary>
    [Minimum(0)]
    public float sizeOverBall = 1.1f;

    /// <summary>How far ahead of the ball, in seconds of its own motion, the zone is centred.</summary>
    [Minimum(0)]
    public float leadSeconds;

    /// <summary>Below this speed, in units per second, the ball strikes nothing worth a look.</summary>
    [Minimum(0)]
    public float strikeSpeed;

    /// <summary>How long, in seconds of game time, the zone stays shut after the ball struck something.</summary>
    [Minimum(0)]
    public float reboundSeconds;

    private RigidBody? _ballBody;
    private float _lastSpeed;
    private float _shutFor;

    protected override void OnCreate()
    {
        _ballBody = ball?.SceneObject.Get<RigidBody>();
        Follow(0f);
    }

    protected override void OnPhysicsStep() => Follow(Time.FixedStep);

    private void Follow(float step)
    {
        if (ball is null)
        {
            return;
        }
        var velocity = _ballBody?.Velocity ?? default;
        float speed = velocity.Length();
        _shutFor = _lastSpeed >= strikeSpeed && speed < 0.5f * _lastSpeed ? reboundSeconds : MathF.Max(0f, _shutFor - step);
        _lastSpeed = speed;
        Transform.Position = ball.Position + velocity * (step + leadSeconds);
        Transform.LocalScale = speed >= strikeSpeed && _shutFor <= 0f ? ball.WorldScale * sizeOverBall : default;
    }
}
