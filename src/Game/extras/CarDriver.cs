/*
 * Keeps its own signed speed and turn rate and writes both into the rigid body each frame, so the
 * body follows these numbers and not the reverse. SetInputs only stores the two amounts; OnFrame
 * integrates them over the frame time, clamps the results and sets the velocities. Speed is
 * settled first because its sign and size shape the steering that follows.
 */
using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;

namespace ChainDerby.Game.extras;

/// <summary>Turns a forward amount and a turn amount into the speed and turn rate of its body, kept level.</summary>
[RequiresComponent(typeof(RigidBody))]
public sealed class CarDriver : Behaviour
{
    private float speed;
    private readonly float speedMax = 70f;
    private readonly float speedMin = -50f;
    private readonly float acceleration = 30f;
    private readonly float brakeSpeed = 100f;
    private readonly float reverseSpeed = 30f;
    private readonly float idleSlowdown = 10f;
    private float turnSpeed;
    private readonly float turnSpeedMax = 300f;
    private readonly float turnSpeedAcceleration = 300f;
    private readonly float turnIdleSlowdown = 500f;
    private float forwardAmount;
    private float turnAmount;
    private RigidBody? carRigidbody;

    public void SetInputs(float forward, float turn)
    {
        forwardAmount = forward;
        turnAmount = turn;
    }

    public float GetSpeed() => speed;

    /// <summary>The current turn rate in degrees per second, for tests and the debug view.</summary>
    public float TurnSpeed => turnSpeed;

    protected override void OnCreate() => carRigidbody = Get<RigidBody>();

    protected override void OnFrame()
    {
        float dt = Time.FrameTime;
        float f = forwardAmount;
        if (f > 0f)
        {
            speed += f * acceleration * dt;
        }
        else if (f < 0f)
        {
            // Braking is stronger than reversing: from 50 with an amount of -1 the car stops in
            // half a second, then gains backward speed at only 30 per second.
            speed += f * (speed > 0f ? brakeSpeed : reverseSpeed) * dt;
        }
        else
        {
            // Both tests on purpose: a speed smaller than one frame's slowdown survives, flipped in sign.
            if (speed > 0f)
            {
                speed -= idleSlowdown * dt;
            }
            if (speed < 0f)
            {
                speed += idleSlowdown * dt;
            }
        }
        speed = Math.Clamp(speed, speedMin, speedMax);
        if (carRigidbody is not null)
        {
            // Replaces the whole velocity, vertical part included, so whatever forces or
            // collisions changed in it since the last frame is lost.
            carRigidbody.Velocity = Transform.Forward * speed;
        }

        if (speed < 0f)
        {
            turnAmount = -turnAmount;
        }
        float t = turnAmount;
        if (t != 0f)
        {
            if ((turnSpeed < 0f && t > 0f) || (turnSpeed > 0f && t < 0f))
            {
                // A reversed turn drops the old rate at once: 200 with an amount of -1 becomes -20
                // and builds from there, instead of first unwinding through zero.
                turnSpeed = t * 20f;
            }
            turnSpeed += t * turnSpeedAcceleration * dt;
        }
        else
        {
            if (turnSpeed > 0f)
            {
                turnSpeed -= turnIdleSlowdown * dt;
            }
            if (turnSpeed < 0f)
            {
                turnSpeed += turnIdleSlowdown * dt;
            }
            if (turnSpeed > -1f && turnSpeed < 1f)
            {
                turnSpeed = 0f;
            }
        }
        // Full steering at standstill and in reverse, falling to 0.75 at a speed of 17.5 and
        // staying there above it, so top speed allows at most 225 degrees per second.
        float speedFactor = Math.Clamp(1f - speed / speedMax, 0.75f, 1f);
        turnSpeed = Math.Clamp(turnSpeed, -turnSpeedMax, turnSpeedMax);
        if (carRigidbody is not null)
        {
            carRigidbody.AngularVelocity = new Vector3(0f, speedFactor * turnSpeed * 0.017453292f, 0f);
        }

        var euler = Transform.Angles;
        // More than 2 degrees of pitch or roll resets both to zero and keeps the heading.
        if (euler.X > 2f || euler.X < -2f || euler.Z > 2f || euler.Z < -2f)
        {
            Transform.Angles = new Vector3(0f, euler.Y, 0f);
        }
    }
}
