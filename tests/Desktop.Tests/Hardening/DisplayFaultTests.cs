/*
 * Launches the built game as a separate process under a display broken in one of five ways, and
 * checks its exit code and output. Two cases only change environment variables; the others run the
 * game inside a virtual X server, so they need xvfb-run.
 */
using System.Diagnostics;

namespace ChainDerby.Desktop.Tests.Hardening;

/// <summary>No usable OpenGL for the window: one line saying what is missing, exit 1, never a crash inside the window library.</summary>
public sealed class DisplayFaultTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string, string> Displays => new()
    {
        // how the display is broken, what the message says is missing
        { "unreachable", "the display ':93' cannot be reached" },
        { "unset", "no display (DISPLAY and WAYLAND_DISPLAY are unset)" },
        { "8-bit screen", "has 8-bit colour (24-bit is needed)" },
        { "no GLX", "has no GLX (OpenGL for X)" },
        { "OpenGL 2.1", "offers no OpenGL 3.3 context" },
    };

    [Theory]
    [MemberData(nameof(Displays))]
    public void WindowWithoutUsableOpenGl_SaysWhatIsMissing_AndExitsOne(string display, string missing)
    {
        // A null value leaves the variable out of the child's environment. Wayland is removed even
        // for the unreachable X display, since the game could otherwise open its window there.
        var how = display switch
        {
            "unreachable" => new ProcessStartInfo { Environment = { ["DISPLAY"] = ":93", ["WAYLAND_DISPLAY"] = null } },
            "unset" => new ProcessStartInfo { Environment = { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null } },
            "8-bit screen" => OnXvfb("-screen 0 1280x720x8"),
            "no GLX" => OnXvfb("-screen 0 1280x720x24 -extension GLX"),
            _ => OnXvfb("-screen 0 1280x720x24"),
        };
        if (display == "OpenGL 2.1")
        {
            // The screen itself is usable here; only the version Mesa reports is lowered.
            how.Environment["MESA_GL_VERSION_OVERRIDE"] = "2.1";
        }

        var (code, output, errors) = GameProcess.Run(GameProcess.BuiltProgram, _folder.Path, TimeSpan.FromSeconds(60), how,
            "--frames", "3", "--mute", "--data-dir", Path.Combine(_folder.Path, "data"));

        Assert.Equal(1, code);
        Assert.Empty(output);
        // Single fails on a second line, so extra output from the window library is caught too.
        string line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("chainderby: cannot open an OpenGL 3.3 window: ", line);
        Assert.Contains(missing, line);
        Assert.Contains("--headless", line);
    }

    /// <summary>
    /// With -a a free display number is chosen, so runs do not collide; -s takes the server's
    /// options as one argument.
    /// </summary>
    private static ProcessStartInfo OnXvfb(string screen)
    {
        var how = new ProcessStartInfo("xvfb-run");
        how.ArgumentList.Add("-a");
        how.ArgumentList.Add("-s");
        how.ArgumentList.Add(screen);
        return how;
    }
}
