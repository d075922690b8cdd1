using System.Numerics;
using ChainDerby.Desktop.Input;
using ChainDerby.Desktop.Settings;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Platform;

namespace ChainDerby.Desktop.Tests.Input;

/// <summary>A click pressed and released between two polls, which the polled button state never saw.</summary>
public sealed class ShortClicksTests
{
    private static readonly Vector2 Screen = new(1280f, 720f);

    /// <summary>Counted over the window, it goes down in one frame and up in the next; elsewhere, or unfocused, it is not the game's.</summary>
    [Theory]
    [InlineData(600f, 400f, true, true)]
    [InlineData(1400f, 400f, true, false)]
    [InlineData(600f, 400f, false, false)]
    public void AMissedPressOverTheWindow_IsHeldForOneFrame(float x, float y, bool focused, bool clicks)
    {
        var devices = new FakeDevices { MousePosition = new Vector2(x, y), WindowFocused = focused, LeftPresses = 1 };
        var input = new DesktopInput(devices, PlayerSettings.Load(SettingsStore.InMemory(), "settings.json", TextWriter.Null));
        var scene = new Runtime().Scene;

        input.Poll(devices.TakeLeftPresses(), Screen);
        var first = input.Read(1f / 60f, scene);
        input.Poll(devices.TakeLeftPresses(), Screen);
        var second = input.Read(1f / 60f, scene);

        Assert.Equal((clicks, false), (first.Button0, second.Button0));
    }
}
