/*
 * Checks how held keys are turned into a mouse drag that the game can read as steering. Each Apply
 * call is one frame: it takes the real mouse, the keys and the elapsed time, and returns the
 * pointer and button the game sees. KeyboardSteering keeps the drag between calls, so the tests
 * depend on the order of their frames.
 */
using System.Numerics;
using ChainDerby.Desktop.Input;
using ChainDerby.Engine.Core;
using ChainDerby.Game.cars;

namespace ChainDerby.Desktop.Tests.Input;

public sealed class KeyboardSteeringTests
{
    private static readonly Vector2 Mouse = new(500f, 300f);
    private const float Frame = 1f / 60f;
    private const float Rate = 600f;

    [Fact]
    public void HeldKey_DragsFromThePressPoint_At600PixelsASecond_CappedAt240()
    {
        var steering = new KeyboardSteering();

        // The press frame leaves the pointer on the mouse, so the game sees where the drag starts
        // before it moves.
        var first = steering.Apply(Mouse, false, enabled: true, anyKeyHeld: true, direction: 1f, Rate, Frame);
        Assert.Equal((Mouse, true), first);

        var (pointer, held) = steering.Apply(Mouse, false, true, true, 1f, Rate, 0.1f);
        Assert.True(held);
        // 600 pixels a second for 0.1 s is 60 pixels.
        Assert.Equal(Mouse.X + 60f, pointer.X, 3);
        Assert.Equal(Mouse.Y, pointer.Y);

        // Ten more steps ask for another 600 pixels, far past the cap.
        for (int i = 0; i < 10; i++)
        {
            (pointer, _) = steering.Apply(Mouse + new Vector2(0, 50f), false, true, true, 1f, Rate, 0.1f);
        }
        Assert.Equal(Mouse.X + KeyboardSteering.MaxOffset, pointer.X, 3);

        (pointer, _) = steering.Apply(Mouse, false, true, true, -1f, Rate, 1f);
        // From +240, a full second the other way asks for 240 - 600 = -360, which is capped at
        // -240.
        Assert.Equal(Mouse.X - KeyboardSteering.MaxOffset, pointer.X, 3);
    }

    [Fact]
    public void ReleasingTheKeys_ReleasesTheButton_WhereThePointerWas()
    {
        var steering = new KeyboardSteering();
        steering.Apply(Mouse, false, true, true, -1f, Rate, Frame);
        steering.Apply(Mouse, false, true, true, -1f, Rate, 0.1f);

        // The button goes up at the dragged place, 60 pixels left of the press; only the frame
        // after that gives the pointer back to the mouse.
        var released = steering.Apply(Mouse, false, true, anyKeyHeld: false, direction: 0f, Rate, Frame);

        Assert.False(released.Button0);
        Assert.Equal(Mouse.X - 60f, released.Pointer.X, 3);
        Assert.Equal((Mouse, false), steering.Apply(Mouse, false, true, false, 0f, Rate, Frame));
    }

    [Fact]
    public void ScenesWithoutThePlayersCar_SeeOnlyTheMouse()
    {
        var steering = new KeyboardSteering();

        Assert.Equal((Mouse, false), steering.Apply(Mouse, false, enabled: false, anyKeyHeld: true, direction: 1f, Rate, Frame));
        Assert.False(steering.Active);
    }

    [Fact]
    public void KeysSteer_OnlyInScenesHoldingAPlayersCar_ActiveOrNot()
    {
        var scene = new Runtime().Scene;
        var rig = scene.CreateObject("Rig");
        Assert.False(KeyboardSteering.AppliesIn(scene));

        var car = scene.CreateObject("Car0", rig.Transform);
        // An inactive car nested under another object still counts, so the check must search the
        // whole tree and not just active root objects.
        car.Active = false;
        car.Add<CarPlayer>();

        Assert.True(KeyboardSteering.AppliesIn(scene));
    }

    [Fact]
    public void MousePress_TakesOver_AfterOneFrameWithTheButtonUp()
    {
        var steering = new KeyboardSteering();
        steering.Apply(Mouse, false, true, true, 1f, Rate, Frame);

        // The frame with the button up ends the key drag; without it the game would see one long
        // press whose pointer jumps to the mouse.
        var handover = steering.Apply(Mouse, mouseButton: true, true, true, 1f, Rate, Frame);
        var mouse = steering.Apply(Mouse + new Vector2(7f, 0f), mouseButton: true, true, true, 1f, Rate, Frame);

        Assert.False(handover.Button0);
        Assert.Equal((Mouse + new Vector2(7f, 0f), true), mouse);
        // While the mouse holds the button the keys do not start a drag of their own.
        Assert.False(steering.Active);
    }
}
