/*
 * Builds a player's car with a follow camera under it and returns the camera's CamCam, ready for
 * tests to drive. The constants give the pose it starts from, which tests use as their reference
 * for zoom positions and for the angle it returns to.
 */
using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Rendering;
using ChainDerby.Game.camera;

namespace ChainDerby.Game.Tests.camera;

/// <summary>The follow camera as a level carries it: the main camera, a child of the player's car rig.</summary>
internal static class CameraRig
{
    /// <summary>
    /// Relative to the car, which Build leaves at the origin.
    /// </summary>
    public static readonly Vector3 FirstPos = new(0f, 6f, -8f);
    public static readonly Quaternion Resting = Rotation.FromAngles(30f, 0f, 0f);

    public static CamCam Build(Scene scene, float timerMax = 1f, params Vector3[] scenePositions)
    {
        var rig = scene.CreateObject("Car0");
        var camera = scene.CreateObject("Main Camera", rig.Transform);
        camera.Transform.LocalPosition = FirstPos;
        camera.Transform.LocalRotation = Resting;
        camera.Add<Camera>();
        // The fields are filled before the component is added, because the camera appends its zoom
        // positions to cameraPositions on creation.
        var cam = new CamCam
        {
            playerCar = rig.Transform,
            cameraSpeed = 5f,
            cameraChangeScaleSpeed = 3f,
            timerMax = timerMax,
            cameraPositions = [.. scenePositions],
        };
        camera.Add(cam);
        return cam;
    }
}
