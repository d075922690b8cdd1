/*
 * Checks how a gamepad becomes steering, drags and clicks, from the raw stick up to the InputFrame
 * the game reads. One theory drives PadState alone; the other tests put a FakeDevices pad behind a
 * DesktopInput and step it through Read, changing the pad between frames. DesktopInput keeps state
 * from frame to frame, so the order of the reads is part of each test.
 */
using System.Numerics;
using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Input;
using ChainDerby.Desktop.Settings;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Platform;
using ChainDerby.Game.cars;

namespace ChainDerby.Desktop.Tests.Input;

public sealed class GamepadTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The mouse rests away from the screen's centre, so a pointer placed by the pad's A can be
    /// told from one that follows the mouse.
    /// </summary>
    private readonly FakeDevices _devices = new() { MousePosition = new Vector2(500f, 300f) };
    private readonly PlayerSettings _settings = PlayerSettings.Load(SettingsStore.InMemory(), "settings.json", TextWriter.Null);

    /// <summary>
    /// The expected values fit a dead zone of 0.25 with the rest stretched to the full range:
    /// -0.625 gives -(0.625 - 0.25) / 0.75 = -0.5. Beyond 1 it is clamped, NaN counts as no
    /// steering, and the d-pad overrules a stick pushed the other way.
    /// </summary>
    [Theory]
    [InlineData(0.2f, false, false, 0f)]
    [InlineData(-0.25f, false, false, 0f)]
    [InlineData(1f, false, false, 1f)]
    [InlineData(-0.625f, false, false, -0.5f)]
    [InlineData(3f, false, false, 1f)]
    [InlineData(float.NaN, false, false, 0f)]
    [InlineData(0.5f, true, false, -1f)]
    [InlineData(0f, false, true, 1f)]
    public void Steer_IsTheDpad_ElseTheStickPastItsDeadZone(float stickX, bool dpadLeft, bool dpadRight, float expected)
    {
        // The large Y must not leak into the steering.
        var pad = new FakePad { IsConnected = true, LeftStick = new Vector2(stickX, 0.9f) };
        if (dpadLeft)
        {
            pad.Down.Add(PadButton.DpadLeft);
        }
        if (dpadRight)
        {
            pad.Down.Add(PadButton.DpadRight);
        }
        var state = new PadState();

        state.Update(pad);

        Assert.Equal(expected, state.Steer, 4);
    }

    [Fact]
    public void PadSteers_AsTheKeysDo_AndPullingItOutMidDrag_ReleasesTheDrag()
    {
        var scene = PlayerScene();
        var input = new DesktopInput(_devices, _settings);
        input.SceneLive(LiveScene.Of(scene));
        _devices.Pad.IsConnected = true;
        _devices.Pad.Down.Add(PadButton.DpadRight);

        var first = Read(input, scene);
        // The first read starts the drag at the mouse; this one, 0.1 s long at full steer, moves
        // it 60 pixels, a rate of 600 a second.
        var moved = Read(input, scene, 0.1f);
        Assert.Equal((_devices.MousePosition, true), (first.Pointer, first.Button0));
        Assert.True(moved.Button0);
        Assert.Equal(_devices.MousePosition.X + 60f, moved.Pointer.X, 3);
        Assert.Equal(1f, moved.Horizontal);

        // Pulled out with the d-pad still reported down: nothing is held any more.
        _devices.Pad.IsConnected = false;
        var released = Read(input, scene);
        Assert.False(released.Button0);
        Assert.Equal(0f, released.Horizontal);

        // Plugged in again mid-level, it steers from its next frame.
        _devices.Pad.IsConnected = true;
        _devices.Pad.Down.Clear();
        _devices.Pad.LeftStick = new Vector2(-1f, 0f);
        Assert.True(Read(input, scene).Button0);
        Assert.Equal(-1f, Read(input, scene).Horizontal);
    }

    [Fact]
    public void PadA_PressesTheButtonOnShow_WithADownAndAnUpAtItsCentre()
    {
        var runtime = new Runtime(new RuntimeOptions { Scenes = new SceneCatalog().Add("button", Hosting.TestButtons.Centred) });
        runtime.LoadSceneNow("button");
        var input = new DesktopInput(_devices, _settings);
        _devices.Pad.IsConnected = true;
        // A stays in Down through the three reads below, so the release in the second frame comes
        // from DesktopInput and not from the pad.
        _devices.Pad.Down.Add(PadButton.A);

        var down = Read(input, runtime.Scene);
        var up = Read(input, runtime.Scene);
        var after = Read(input, runtime.Scene);

        var centre = new Vector2(640f, 360f);
        Assert.Equal((centre, true), (down.Pointer, down.Button0));
        Assert.Equal((centre, false), (up.Pointer, up.Button0));
        // Held on, A does not press again; the mouse has the pointer back.
        Assert.Equal((_devices.MousePosition, false), (after.Pointer, after.Button0));
    }

    /// <summary>
    /// One frame in the order DesktopInput needs: the pad's state first, then the poll with the
    /// presses and screen size, then the read that builds the frame.
    /// </summary>
    private InputFrame Read(DesktopInput input, Scene scene, float elapsed = Frame)
    {
        input.Pad.Update(_devices.Gamepad);
        input.Poll(_devices.TakeLeftPresses(), new Vector2(1280f, 720f));
        return input.Read(elapsed, scene);
    }

    private static Scene PlayerScene()
    {
        var scene = new Runtime().Scene;
        scene.CreateObject("Car0").Add<CarPlayer>();
        return scene;
    }
}
