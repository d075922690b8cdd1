using System.Numerics;
using ChainDerby.Engine.Core;

namespace ChainDerby.Desktop.Replay;

/// <summary>
/// What one engine frame consumed: its real time step, the screen and scale the UI laid out at,
/// its input, and whether the player restarted the level just before it (the host's restart
/// reloads the scene outside any input the frame reads).
/// </summary>
internal readonly record struct ReplayFrame(double Elapsed, Vector2 Screen, float UiScale, InputFrame Input, bool Restart = false)
{
    /// <summary>Puts the runtime where the recorded frame found it, short of running the frame.</summary>
    public void Prepare(Runtime runtime)
    {
        runtime.ScreenSize = Screen;
        runtime.UiScale = UiScale;
        if (Restart)
        {
            runtime.LoadScene(runtime.Scene.Name);
        }
    }
}
