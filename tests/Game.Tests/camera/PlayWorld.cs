using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Rendering;
using ChainDerby.Engine.Routines;
using ChainDerby.Game.camera;

namespace ChainDerby.Game.Tests.camera;

/// <summary>A runtime on a manual clock with one code-built level, stepped frame by frame.</summary>
internal sealed class PlayWorld
{
    public PlayWorld(Action<Scene> build, int seed = 1)
    {
        Errors = new StringWriter();
        Runtime = new Runtime(new RuntimeOptions
        {
            Scenes = new SceneCatalog().Add("level", build),
            ErrorOutput = Errors,
            Seed = seed,
        });
        Loop = new HeadlessLoop(Runtime);
        Runtime.LoadSceneNow(0);
    }

    public Runtime Runtime { get; }
    public HeadlessLoop Loop { get; }
    public StringWriter Errors { get; }
    public Scene Scene => Runtime.Scene;
    public Time Time => Runtime.Time;

    public void Frame() => Loop.Frame();
    public void Frames(int n) => Loop.Frames(n);

    /// <summary>Frames until the routine ends; fails past the limit.</summary>
    public int RunUntilFinished(Routine routine, int limit = 3000)
    {
        int frames = 0;
        while (!routine.IsFinished)
        {
            Assert.True(frames < limit, $"routine still running after {limit} frames");
            Frame();
            frames++;
        }
        return frames;
    }

    public void PressSecondaryButton()
    {
        Loop.Input.Button1 = true;
        Frame();
        Loop.Input.Button1 = false;
    }
}

/// <summary>A behaviour that only hosts routines, as the cars and balls do.</summary>
internal sealed class Host : Behaviour;

/// <summary>The follow camera as a level carries it: the main camera, a child of the player's car rig.</summary>
internal static class CameraRig
{
    public static readonly Vector3 FirstPos = new(0f, 6f, -8f);
    public static readonly Quaternion Resting = Rotation.Euler(30f, 0f, 0f);

    public static CamCam Build(Scene scene, float timerMax = 1f, params Vector3[] scenePositions)
    {
        var rig = scene.CreateObject("Car0");
        var camera = scene.CreateObject("Main Camera", rig.Transform);
        camera.Transform.LocalPosition = FirstPos;
        camera.Transform.LocalRotation = Resting;
        camera.AddComponent<Camera>();
        var cam = new CamCam
        {
            playerCar = rig.Transform,
            cameraSpeed = 5f,
            cameraChangeScaleSpeed = 3f,
            timerMax = timerMax,
            cameraPositions = [.. scenePositions],
        };
        camera.AddComponent(cam);
        return cam;
    }
}
