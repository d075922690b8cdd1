using System.Numerics;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Routines;
using ChainDerby.Game.events;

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

    public static void OnCollisionBegin(CarBehaviour car, Collision c)
    {
        if (c.RelativeVelocity.Length() < MinContactSpeed || car.dead || car.gameManager is not { gameIsStarted: true })
        {
            return;
        }
        if (c.SceneObject.Tag == GameTags.Ball)
        {
            if (c.SceneObject.Name.Contains(car.theName, StringComparison.Ordinal))
            {
                return;
            }
            Raise(car, c, HitKind.Ball, car.ballDamage);
            var f = HitReaction(car, c);
            // The wreck's first step runs inside this and stops the car: the push comes after it.
            TakeDamage(car, c, car.ballDamage);
            car.carRigidbody?.AddForce(Vectors.Normalized(f) * (car.ballShootPower * PushMultiplier), ForceKind.Impulse);
            Dent(car, c);
        }
        else if (c.Collider.Tag == GameTags.Car)
        {
            Raise(car, c, HitKind.Car, car.carDamage);
            var f = HitReaction(car, c);
            // A force survives the wreck's velocity write, so a killing crash still shoves the wreck.
            car.carRigidbody?.AddForce(Vectors.Normalized(f) * (car.carCrashPower * PushMultiplier), ForceKind.Force);
            TakeDamage(car, c, car.carDamage);
        }
        else if (c.Collider.Tag == GameTags.Wall)
        {
            Raise(car, c, HitKind.Wall, 0f);
            var f = HitReaction(car, c);
            car.carRigidbody?.AddForce(Vectors.Normalized(f) * (car.wallCrashPower * PushMultiplier), ForceKind.Force);
            CarWallEscape.Start(car, f);
        }
    }

    /// <summary>The recovery: after a pause, the speed climbs each frame until it passes the car's top speed.</summary>
    public static IEnumerator<Wait?> AfterHit(CarBehaviour car)
    {
        yield return Wait.Seconds(RecoveryPause);
        if (car.dead)
        {
            yield break;
        }
        // Not stopped by the wreck: a routine already past its pause keeps pushing the wreck forward.
        while (car.hitted)
        {
            car.speed += RecoveryIncrement;
            if (car.carRigidbody is { } body)
            {
                body.Velocity = car.Transform.Forward * CarMotion.CruiseVelocity(car.speed, car.Time.FixedStep);
            }
            if (car.speed > car.speedMax)
            {
                car.hitted = false;
            }
            yield return null;
        }
    }

    private static void Raise(CarBehaviour car, Collision c, HitKind kind, float damage) =>
        car.Runtime.Events.Raise(new CarHit(car, c.SceneObject, kind, c.RelativeVelocity.Length(), c.Contacts[0].Point, damage));

    /// <summary>Stops the car and starts its recovery; returns the contact normal made horizontal.</summary>
    private static Vector3 HitReaction(CarBehaviour car, Collision c)
    {
        car.speed = 0f;
        car.hitted = true;
        if (car.carRigidbody is { } body)
        {
            body.Velocity = Vector3.Zero;
        }
        car.StartRoutine(AfterHit(car));
        return Flat(c.Contacts[0].Normal);
    }

    private static void TakeDamage(CarBehaviour car, Collision c, float damage)
    {
        if (car.carHealthBar is not { } bar)
        {
            return;
        }
        bar.Fill -= damage;
        if (bar.Fill < car.Role.WreckThreshold)
        {
            car.StartRoutine(CarWreck.Die(car, c));
        }
    }

    /// <summary>Dents the body at the first contact, sideways away from the ball.</summary>
    private static void Dent(CarBehaviour car, Collision c)
    {
        var d = Vectors.Normalized(car.Transform.Position - c.SceneObject.Transform.Position);
        car.deformer?.DeformMesh(c.Contacts[0].Point, new Vector3(d.X * car.ballDeformPower, 0f, d.Z * car.ballDeformPower));
    }

    public static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}
