using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Game.cars;

/// <summary>
/// What the player's car and the opponents do alike: cruise, turn, swing the model and lay drift
/// marks. Only the steering input differs between them. Nothing here allocates: it runs in every
/// physics step of every car.
/// </summary>
internal static class CarMotion
{
    public const float SwingLimit = 60f;
    public const float RollLimit = 10f;
    public const float DriftThreshold = 20f;
    public const int TireCount = 4;

    /// <summary>
    /// Overwritten every step, so the car cruises at one speed whatever else pushes it; a car
    /// recovering from a hit is left to its recovery.
    /// </summary>
    public static void Drive(RigidBody? body, Transform car, bool hitted, float speedMax, float step)
    {
        if (!hitted && body is not null)
        {
            body.Velocity = car.Forward * CruiseVelocity(speedMax, step);
        }
    }

    /// <summary>
    /// The speed a car drives at, in units per second, for its speed setting: the setting is per
    /// step, so it is scaled by the step's length (a fifth as fast in slow motion).
    /// </summary>
    public static float CruiseVelocity(float speed, float step) => speed * step;

    /// <summary>
    /// The target is rebuilt from the current yaw every step: a held input keeps the car turning,
    /// and pitch and roll are drawn back to level at the same rate.
    /// </summary>
    public static void TurnHeading(Transform car, float degrees, float t)
    {
        var target = Rotation.FromAngles(0f, car.Angles.Y, 0f) * Rotation.FromAngles(0f, degrees, 0f);
        car.Rotation = Rotation.Slerp(car.Rotation, target, t);
    }

    /// <summary>Model and front wheels swing by yyy and the body rolls while turning; all four ease back to straight otherwise.</summary>
    public static void SwingModel(Transform? modelAndTubes, Transform? steerR, Transform? steerL, Transform? bodyOfCar,
        bool turning, float yyy, float roll, float turnT, float backT)
    {
        var swing = turning ? Rotation.FromAngles(0f, yyy, 0f) : Quaternion.Identity;
        var tilt = turning ? Rotation.FromAngles(0f, 0f, roll) : Quaternion.Identity;
        float t = turning ? turnT : backT;
        Ease(modelAndTubes, swing, t);
        Ease(steerR, swing, t);
        Ease(steerL, swing, t);
        Ease(bodyOfCar, tilt, t);
    }

    /// <summary>Tyre marks while the model swings past the threshold, from the swing of the latest physics step.</summary>
    public static void CheckDrift(float yyy, TrailEmitter[] tireMarks)
    {
        if (MathF.Abs(yyy) > DriftThreshold)
        {
            StartEmitter(tireMarks);
        }
        else
        {
            StopEmitter(tireMarks);
        }
    }

    private static void StartEmitter(TrailEmitter[] tireMarks) => SetEmitting(tireMarks, true);

    private static void StopEmitter(TrailEmitter[] tireMarks) => SetEmitting(tireMarks, false);

    /// <summary>
    /// Appends the rigid bodies of the first four children of the loose-tyre parent, which is
    /// inactive until the wreck. A scene that gives fewer is reported, and the car carries on.
    /// </summary>
    public static void TakeTires(Behaviour car, SceneObject? dynamicTires, List<RigidBody> tires)
    {
        var parent = dynamicTires?.Transform;
        int taken = 0;
        for (int i = 0; parent is not null && i < TireCount && i < parent.ChildCount; i++)
        {
            var body = parent.Child(i).SceneObject.Get<RigidBody>();
            if (body is not null)
            {
                tires.Add(body);
                taken++;
            }
        }
        if (taken < TireCount)
        {
            car.Runtime.ErrorOutput.WriteLine(
                $"warning: scene '{car.Scene?.Name}': {car} needs dynamicTires with {TireCount} children that carry a rigid body; it has {taken}.");
        }
    }

    private static void SetEmitting(TrailEmitter[] tireMarks, bool emitting)
    {
        foreach (var mark in tireMarks)
        {
            mark.Emitting = emitting;
        }
    }

    private static void Ease(Transform? part, Quaternion target, float t)
    {
        if (part is not null)
        {
            part.LocalRotation = Rotation.Slerp(part.LocalRotation, target, t);
        }
    }
}
