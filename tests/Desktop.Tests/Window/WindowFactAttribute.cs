using ChainDerby.Desktop.Hosting;

namespace ChainDerby.Desktop.Tests.Window;

/// <summary>A test that opens the real window: skipped, with the reason, where there is no display (or no xdotool or xwd when it needs one).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(bool needsXdotool = false, bool needsXwd = false)
    {
        if (!WindowHost.HasDisplay())
        {
            Skip = "no display: DISPLAY and WAYLAND_DISPLAY are unset; run the tests under xvfb-run to include the window tests";
        }
        else if (needsXdotool && !Xdotool.IsAvailable)
        {
            Skip = "xdotool is not installed: it scripts the mouse for the click test (apt-get install xdotool)";
        }
        else if (needsXwd && !Xwd.IsAvailable)
        {
            Skip = "xwd is not installed: it captures the window as it is shown (apt-get install x11-apps)";
        }
    }
}

/// <summary>Window tests share one display and raylib's single window: one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
