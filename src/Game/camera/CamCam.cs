using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Platform;
using ChainDerby.Engine.Routines;
using ChainDerby.Game.level;

namespace ChainDerby.Game.camera;

/// <summary>
/// The follow camera: zoom steps, slow-motion looks and the turn to the player's car after a loss.
/// The only writer of the time scale and the physics step. Its routines are started by callers,
/// so they belong to them; only the turn back after a look runs on the camera itself.
/// </summary>
public sealed class CamCam : Behaviour
{
    private const float ArrivedDistance = 0.05f;
    private static readonly Vector3 ZoomStep = new(0f, 0.5f, -1f);
    private static readonly Quaternion RestingRotation = Rotation.FromAngles(30f, 0f, 0f);

    /// <summary>The share of timerMax a look lasts when the player asks for short looks (or less motion).</summary>
    public const float ShortLookShare = 0.4f;

    public Transform? playerCar;
    internal Vector3 relPos;
    internal Quaternion newRot;
    public float cameraSpeed;
    public float cameraChangeScaleSpeed;
    internal bool colliding;
    internal float timer;
    public float timerMax;
    /// <summary>The time scale of a look: 0.2, a fifth of normal speed.</summary>
    [Minimum(0)]
    public float slowMotionTimeScale = 0.2f;
    internal Vector3 firstPos;
    public List<Vector3> cameraPositions = [];
    internal int cameraPosIndex;

    /// <summary>The share of timerMax a look lasts, from the player's settings: 0 means no looks.</summary>
    internal float lookShare = 1f;

    protected override void OnCreate()
    {
        // A scene left in slow motion must not carry it into the next one.
        SetTimeScale(1f);
        firstPos = Transform.LocalPosition;
        NewCameraPositions();
        cameraPosIndex = 3;
        lookShare = LookShareOf(Runtime.Settings);
    }

    /// <summary>How much of a look the player's settings leave: all of it, a brief dip, or none.</summary>
    public static float LookShareOf(SettingsStore settings)
    {
        int looks = settings.TryRead(SettingsKeys.SlowMotionLooks, out int read) ? read : SettingsKeys.LooksOn;
        bool reduceMotion = settings.TryRead(SettingsKeys.ReduceMotion, out int reduce) && reduce != 0;
        return looks switch
        {
            SettingsKeys.LooksOff => 0f,
            SettingsKeys.LooksOn when !reduceMotion => 1f,
            _ => ShortLookShare,
        };
    }

    /// <summary>Steps the zoom by n entries and eases the camera to the entry the index then names.</summary>
    public IEnumerator<Wait?> ChangeCameraPos(int n)
    {
        if (n < 0 && cameraPosIndex <= 0)
        {
            yield break;
        }
        cameraPosIndex = Math.Min(cameraPosIndex + n, cameraPositions.Count - 1);
        // The index is read anew each pass: a later step redirects a move still under way.
        while (cameraPosIndex >= 0 && cameraPosIndex < cameraPositions.Count)
        {
            var target = cameraPositions[cameraPosIndex];
            var current = Transform.LocalPosition;
            if (Vector3.Distance(current, target) <= ArrivedDistance)
            {
                yield break;
            }
            Transform.LocalPosition = current + (target - current) * Fraction(cameraChangeScaleSpeed);
            yield return null;
        }
    }

    /// <summary>Turns toward a world point in slow motion for timerMax seconds (the share the player's settings leave), then back to rest.</summary>
    public IEnumerator<Wait?> LookAtBall(Vector3 pos)
    {
        if (lookShare <= 0f)
        {
            yield break;
        }
        SlowMotion();
        colliding = true;
        timer = 0f;
        while (colliding)
        {
            timer += Time.FrameTime;
            if (timer > timerMax * lookShare)
            {
                colliding = false;
                yield return null;
            }
            relPos = pos - Transform.Position;
            newRot = Rotation.Facing(relPos, Vector3.UnitY);
            Transform.Rotation = Rotation.Slerp(Transform.Rotation, newRot, Fraction(cameraSpeed));
            yield return null;
        }
        NormalwMotion();
    }

    /// <summary>After a loss: the camera stays where it is and keeps facing the player's car.</summary>
    public IEnumerator<Wait?> CameraAfterLose()
    {
        StopAllRoutines();
        Transform.AttachTo(null, keepWorld: true);
        while (true)
        {
            if (playerCar is { SceneObject.IsAlive: true })
            {
                var toCar = Rotation.Facing(playerCar.Position - Transform.Position, Vector3.UnitY);
                Transform.Rotation = Rotation.Slerp(Transform.Rotation, toCar, Fraction(cameraSpeed));
            }
            yield return null;
        }
    }

    private void SlowMotion() => SetTimeScale(slowMotionTimeScale);

    private void NormalwMotion()
    {
        SetTimeScale(1f);
        StartRoutine(LookAtCar());
    }

    /// <summary>Eases back to the resting angle and stops once equal, without snapping onto it.</summary>
    private IEnumerator<Wait?> LookAtCar()
    {
        while (!Rotation.NearlyEqual(Transform.LocalRotation, RestingRotation))
        {
            Transform.LocalRotation = Rotation.Slerp(Transform.LocalRotation, RestingRotation, Fraction(cameraSpeed));
            yield return null;
        }
    }

    private void NewCameraPositions()
    {
        for (int k = 0; k <= 10; k++)
        {
            cameraPositions.Add(firstPos + k * ZoomStep);
        }
    }

    private void SetTimeScale(float scale)
    {
        Time.TimeScale = scale;
        Time.FixedStep = Time.TimeScale * Engine.Core.Time.NormalFixedStep;
    }

    private float Fraction(float rate) => Math.Clamp(Time.FrameTime * rate, 0f, 1f);
}
