/*
 * Turns a pointer drag into steering and supplies the player's side of the shared wreck. The base
 * class calls ReadSteering each frame and Steer each physics step, both only while play runs and
 * the car is alive. They share delta, so a step uses the latest frame's drag. CarWreck.Die calls
 * TellLevelOfWreck, BurnBody and EndWreck, in that order.
 */
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Rendering;
using ChainDerby.Game.camera;
using ChainDerby.Game.level;

namespace ChainDerby.Game.cars;

/// <summary>
/// The player's car: it cruises by itself while play runs and turns with the sideways drag of the
/// pointer, measured from where the pointer was pressed.
/// </summary>
public sealed class CarPlayer : CarBehaviour
{
    private const float MaxTurnRequest = 90f;

    public float realTurnSpeed;
    public float turnSens;
    public float firstPos;
    public float lastPos;
    public float delta;
    public float desiredRotY;
    public Transform? chainSolver;
    public Material? explosionMat;
    public Surface? bodyRenderer;
    public CamCam? camCam;

    // Read-only so that a copy of this car builds its own record instead of sharing this one.
    public readonly OrderedDictionary<string, object> levelstart = new();

    internal override CarRole Role => CarRole.Player;
    internal override Transform? Chain => chainSolver;
    internal override CamCam? PickupCamera => camCam;
    internal override bool SteeredByHand => delta != 0f;

    protected override void OnCreate()
    {
        base.OnCreate();
        camCam = Scene!.MainCamera?.Get<CamCam>();
    }

    protected override void OnStart()
    {
        base.OnStart();
        Time.TargetFrameRate = 60;
        LevelRecords.AddStartEntries(levelstart, Scene!.ListIndex);
    }

    public void StartStart() => Runtime.Analytics.Report(LevelRecords.StartEvent, levelstart);

    protected override void ReadSteering()
    {
        if (Input.Pressed(0))
        {
            // A press hands a recovering car back to full-speed driving.
            hitted = false;
            firstPos = Input.PointerPosition.X;
        }
        if (Input.Held(0))
        {
            lastPos = Input.PointerPosition.X;
            delta = lastPos - firstPos;
        }
        if (Input.Released(0))
        {
            // Without this the last drag would keep steering; zero also lets a turn off a wall
            // run.
            delta = 0f;
        }
    }

    protected override void Steer(float step)
    {
        // With realTurnSpeed 0.5, a drag of 100 asks for 50 degrees and one of 300 is cut from 150
        // to 90. TurnHeading covers only the share step * turnSens of that angle per step.
        desiredRotY = Math.Clamp(realTurnSpeed * delta, -MaxTurnRequest, MaxTurnRequest);
        CarMotion.TurnHeading(Transform, desiredRotY, step * turnSens);
        SwingModel(delta, step * turnSens, step);
    }

    /// <summary>
    /// During play the stop does not last: CarMotion.Drive, or the recovery after a hit, writes the
    /// velocity again.
    /// </summary>
    public void StopTheCar()
    {
        speed = 0f;
        if (carRigidbody is not null)
        {
            carRigidbody.Velocity = default;
            carRigidbody.AngularVelocity = default;
        }
    }

    internal override void TellLevelOfWreck()
    {
        if (gameManager is not null)
        {
            gameManager.gameIsStarted = false;
        }
        if (camCam is not null)
        {
            StartRoutine(camCam.CameraAfterLose());
        }
    }

    internal override void BurnBody()
    {
        if (bodyRenderer is not null)
        {
            bodyRenderer.Material = explosionMat;
        }
    }

    /// <summary>
    /// Runs about 0.3 real seconds after the killing hit (0.2 + 0.1), without waiting for the car
    /// to shrink.
    /// </summary>
    internal override void EndWreck()
    {
        if (gameManager is not null)
        {
            StartRoutine(gameManager.ShowLosingObjects());
        }
    }
}
