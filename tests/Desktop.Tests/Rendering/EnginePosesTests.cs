/*
 * Checks that EnginePoses blends drawn poses between the last two recorded engine frames. The
 * runtime moves the objects, SceneWalker.Record stores their poses after each frame, and a later
 * Walk fills a draw list at the chosen Fraction. Both the walker and the tests hold the same
 * EnginePoses, so setting Fraction here changes what the next Walk draws. The order is run,
 * record, set the fraction, walk.
 */
using System.Numerics;
using ChainDerby.Desktop.Rendering;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Meshes;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Desktop.Tests.Rendering;

public sealed class EnginePosesTests
{
    private readonly Runtime _runtime = new();
    private readonly EnginePoses _poses = new();
    private readonly SceneWalker _walker;

    public EnginePosesTests() => _walker = new SceneWalker(_poses);

    /// <summary>Moves 6 units along x, turns 30 degrees and grows by 0.5 each engine frame.</summary>
    private sealed class Mover : Behaviour
    {
        protected internal override void OnFrame()
        {
            Transform.Position += new Vector3(6f, 0f, 0f);
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6f) * Transform.LocalRotation;
            Transform.LocalScale += new Vector3(0.5f);
        }
    }

    [Theory]
    [InlineData(0f, 6f)]
    [InlineData(0.25f, 7.5f)]
    [InlineData(0.5f, 9f)]
    [InlineData(0.9f, 11.4f)]
    [InlineData(1f, 12f)]
    [InlineData(1.5f, 12f)]
    [InlineData(-0.5f, 6f)]
    public void AMovingObjectAndTheCamera_AreDrawnBetweenTheLastTwoEngineFrames_NeverPastTheLast(float fraction, float x)
    {
        var (box, _) = Moving();
        // After frame one the box is at x 6, scale 1.5 and 30 degrees; after frame two at 12, 2
        // and 60. A fraction of 0.25 thus gives 7.5, 1.625 and 37.5 degrees.
        Frames(2);

        _poses.Fraction = fraction;
        var list = Walk();

        // Fractions outside 0 to 1 hold at the nearer frame: 1.5 still draws x 12, as guessing
        // ahead would show a place the object never reached.
        float t = Math.Clamp(fraction, 0f, 1f);
        Matrix4x4.Decompose(list.Meshes.Single(m => m.Renderer.SceneObject == box).World, out var scale, out var rotation, out var position);
        Assert.Equal(x, position.X, 3);
        Assert.Equal(1.5f + 0.5f * t, scale.X, 3);
        Assert.Equal(30f + 30f * t, Angle(rotation), 2);
        Assert.Equal(x, list.CameraPose!.Value.Position.X, 3);
    }

    [Fact]
    public void AnObjectNewInTheLastFrame_OrUnseenInTheOneBefore_IsDrawnWhereItIs()
    {
        var (box, _) = Moving();
        // With one record there is no earlier pose, so fraction 0 must draw x 6 and not the
        // starting point at 0.
        Frames(1);
        _poses.Fraction = 0f;
        Assert.Equal(6f, BoxX(box));

        // Two engine frames ran with no record between them: nothing to blend from.
        _runtime.RunFrame(1.0 / 60.0, default);
        Frames(1);
        // The record before was at x 6, two engine frames back. Blending from it at fraction 0
        // would draw the box there instead of at 18.
        Assert.Equal(18f, BoxX(box));
    }

    /// <summary>
    /// The box and the camera carry the same Mover, so one expected x serves for both.
    /// </summary>
    private (SceneObject Box, SceneObject Camera) Moving()
    {
        var scene = _runtime.Scene;
        var box = scene.CreateObject("Box");
        box.Add<MeshSlot>().Asset = BoxMesh.Create(Vector3.One);
        box.Add<Surface>().Materials = [new Material()];
        box.Add<Mover>();
        var camera = scene.CreateObject("Camera");
        camera.Add<Camera>();
        camera.Add<Mover>();
        return (box, camera);
    }

    /// <summary>Engine frames, each followed by the record of its poses, as the window runs them.</summary>
    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            _runtime.RunFrame(1.0 / 60.0, default);
            _walker.Record(_runtime.Scene);
        }
    }

    private DrawList Walk()
    {
        var list = new DrawList();
        _walker.Walk(_runtime.Scene, new StaticBatch(), collectStill: false, list);
        return list;
    }

    private float BoxX(SceneObject box) => Walk().Meshes.Single(m => m.Renderer.SceneObject == box).World.Translation.X;

    /// <summary>
    /// The absolute value is needed because q and -q are the same turn, and the clamp because
    /// rounding can push W just over 1, where Acos gives NaN.
    /// </summary>
    private static float Angle(Quaternion q) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0f, 1f)) * 180f / MathF.PI;
}
