using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Routines;
using ChainDerby.Game.events;

namespace ChainDerby.Game.cars;

/// <summary>
/// The wreck: the car is marked dead at once, kicked up and spun, throws its four tyres, burns,
/// takes its burnt look and finally shrinks away. Nothing is destroyed.
/// </summary>
internal static class CarWreck
{
    public const float WreckAngularDrag = 0.02f;
    public const float UpwardKick = 300000f;
    public const float SpinMultiplier = 1000f;
    public const float TyreImpulse = 1000f;
    public const float TyreImpulseStep = 500f;
    public const float FadeFactor = 0.96f;
    public const float FadeFloor = 0.1f;
    public const double TagsClearedAfter = 0.1;
    public const double ShrinkAfter = 4.0;

    /// <summary>Reads the killing record only in its first step, while the record is still valid.</summary>
    public static IEnumerator<Wait?> Die(CarBehaviour car, Collision collision)
    {
        car.dead = true;
        car.Runtime.Events.Raise(new CarWrecked(car, car.Transform.Position));
        car.TellLevelOfWreck();
        car.speed = 0f;
        var f = CarContacts.Flat(collision.Contacts[0].Normal);
        if (car.carRigidbody is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularDrag = WreckAngularDrag;
            body.Locks = AxisLocks.None;
            body.AddForce(Vector3.UnitY * UpwardKick, ForceKind.Force);
            body.AngularVelocity = Vectors.Normalized(f) * (car.explosionTorque * SpinMultiplier);
        }
        // Scaled by the time scale of the moment: slow motion does not slow the wreck.
        yield return Wait.Seconds(car.Time.TimeScale * car.Role.FirstWreckWait);
        ExplodeTires(car);
        yield return Wait.Seconds(car.Time.TimeScale * car.Role.SecondWreckWait);
        ActivationAfterExplosion(car);
        car.BurnBody();
        car.StartRoutine(FadeOut(car));
        car.EndWreck();
    }

    /// <summary>The loose tyres replace the fixed ones and fly off along their own x axes.</summary>
    private static void ExplodeTires(CarBehaviour car)
    {
        if (car.dynamicTires is { } loose)
        {
            loose.Active = true;
            loose.Transform.AttachTo(null, keepWorld: true);
        }
        car.kinematicTires?.Active = false;
        if (car.Arrow is { } arrow)
        {
            arrow.Enabled = false;
        }
        var tyres = car.tiresRigidbodies;
        for (int i = 0; i < 2; i++)
        {
            var push = new Vector3(TyreImpulse + TyreImpulseStep * i, 0f, 0f);
            Throw(tyres, i, -push);
            Throw(tyres, i + 2, push);
        }
    }

    /// <summary>A scene short of tyres was reported at start; the ones it has still fly.</summary>
    private static void Throw(List<RigidBody> tyres, int index, Vector3 localImpulse)
    {
        if (index < tyres.Count)
        {
            tyres[index].Locks = AxisLocks.None;
            tyres[index].AddLocalForce(localImpulse, ForceKind.Impulse);
        }
    }

    private static void ActivationAfterExplosion(CarBehaviour car)
    {
        car.healthCanvas?.Active = false;
        car.fireParticle?.Active = true;
        if (car.explosionParticle is { } explosion)
        {
            explosion.Active = true;
            if (car.Role.DetachesExplosion)
            {
                explosion.Transform.AttachTo(null, keepWorld: true);
            }
        }
        car.handler?.Active = false;
    }

    /// <summary>
    /// The waits are plain scaled time, so slow motion stretches them; the shrink is per frame, so
    /// from scale 1 the car vanishes in its 57th frame.
    /// </summary>
    private static IEnumerator<Wait?> FadeOut(CarBehaviour car)
    {
        yield return Wait.Seconds(TagsClearedAfter);
        // The wreck no longer counts as a car or a ball in other cars' contacts.
        Untag(car.bodyOfCar);
        Untag(car.hull);
        Untag(car.ball);
        yield return Wait.Seconds(ShrinkAfter);
        var root = car.Transform;
        while (root.LocalScale.X > 0f)
        {
            root.LocalScale *= FadeFactor;
            Shrink(car.Chain);
            if (car.Role.ShrinksBall)
            {
                Shrink(car.ball);
            }
            Shrink(car.dynamicTires?.Transform);
            if (root.LocalScale.X < FadeFloor)
            {
                root.LocalScale = Vector3.Zero;
            }
            yield return null;
        }
    }

    private static void Untag(Transform? part)
    {
        if (part is not null)
        {
            part.SceneObject.Tag = SceneObject.DefaultTag;
        }
    }

    private static void Shrink(Transform? part)
    {
        if (part is not null)
        {
            part.LocalScale *= FadeFactor;
        }
    }
}
