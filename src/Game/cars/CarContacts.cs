using System.Numerics;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Routines;

namespace ChainDerby.Game.cars;

/// <summary>
/// How a car takes a ball, a car or a wall: it stops, is pushed along the flat contact normal and
/// brought back to speed by a recovery; balls and cars also cost health, and a ball dents it.
/// </summary>
internal static class CarContacts
{
    public const float MinContactSpeed = 10f;
    public const float PushMultiplier = 1000f;
    public const double RecoveryPause = 0.5;
    public const float RecoveryIncrement = 100f;

    public static void OnCollisionBegin(ICar car, Collision c)
    {
        if (c.RelativeVelocity.Length() < MinContactSpeed || car.Dead || car.GameManager is not { gameIsStarted: true })
        {
            return;
        }
        if (c.SceneObject.Tag == GameTags.Ball)
        {
            if (c.SceneObject.Name.Contains(car.TheName, StringComparison.Ordinal))
            {
                return;
            }
            var f = HitReaction(car, c);
            // The wreck's first step runs inside this and stops the car: the push comes after it.
            TakeDamage(car, c, car.BallDamage);
            car.CarRigidbody?.AddForce(Vectors.Normalized(f) * (car.BallShootPower * PushMultiplier), ForceKind.Impulse);
            Dent(car, c);
        }
        else if (c.Collider.Tag == GameTags.Car)
        {
            var f = HitReaction(car, c);
            // A force survives the wreck's velocity write, so a killing crash still shoves the wreck.
            car.CarRigidbody?.AddForce(Vectors.Normalized(f) * (car.CarCrashPower * PushMultiplier), ForceKind.Force);
            TakeDamage(car, c, car.CarDamage);
        }
        else if (c.Collider.Tag == GameTags.Wall)
        {
            var f = HitReaction(car, c);
            car.CarRigidbody?.AddForce(Vectors.Normalized(f) * (car.WallCrashPower * PushMultiplier), ForceKind.Force);
        }
    }

    /// <summary>The recovery: after a pause, the speed climbs each frame until it passes the car's top speed.</summary>
    public static IEnumerator<Wait?> AfterHit(ICar car)
    {
        yield return Wait.Seconds(RecoveryPause);
        if (car.Dead)
        {
            yield break;
        }
        // Not stopped by the wreck: a routine already past its pause keeps pushing the wreck forward.
        while (car.Hitted)
        {
            car.Speed += RecoveryIncrement;
            if (car.CarRigidbody is { } body)
            {
                body.Velocity = car.Car.Transform.Forward * (car.Speed * car.Car.Time.FixedStep);
            }
            if (car.Speed > car.SpeedMax)
            {
                car.Hitted = false;
            }
            yield return null;
        }
    }

    /// <summary>Stops the car and starts its recovery; returns the contact normal made horizontal.</summary>
    private static Vector3 HitReaction(ICar car, Collision c)
    {
        car.Speed = 0f;
        car.Hitted = true;
        if (car.CarRigidbody is { } body)
        {
            body.Velocity = Vector3.Zero;
        }
        car.Car.StartRoutine(AfterHit(car));
        return Flat(c.Contacts[0].Normal);
    }

    private static void TakeDamage(ICar car, Collision c, float damage)
    {
        if (car.CarHealthBar is not { } bar)
        {
            return;
        }
        bar.Fill -= damage;
        if (bar.Fill < car.Role.WreckThreshold)
        {
            car.Car.StartRoutine(CarWreck.Die(car, c));
        }
    }

    /// <summary>Dents the body at the first contact, sideways away from the ball.</summary>
    private static void Dent(ICar car, Collision c)
    {
        var d = Vectors.Normalized(car.Car.Transform.Position - c.SceneObject.Transform.Position);
        car.Deformer?.DeformMesh(c.Contacts[0].Point, new Vector3(d.X * car.BallDeformPower, 0f, d.Z * car.BallDeformPower));
    }

    public static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}
