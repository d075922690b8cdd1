using System.Runtime.InteropServices;
using ChainDerby.Desktop.Scenes;
using ChainDerby.Engine.Core;

namespace ChainDerby.Desktop.Hosting;

/// <summary>Starts the game as the launch options say: content check, headless run or window.</summary>
internal sealed class GameLauncher(TextWriter output, TextWriter errors)
{
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public int Launch(LaunchOptions options)
    {
        if (options.CheckContent)
        {
            return ContentCheck.Run(ContentRoot, output) == 0 ? 0 : 1;
        }
        ISceneSource scenes;
        try
        {
            scenes = GameScenes.Create(ContentRoot);
        }
        catch (LaunchException e)
        {
            return Fail(e);
        }
        // Ctrl+C and a polite kill end the loop, so the window closes and the process exits normally.
        using var stop = new CancellationTokenSource();
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        return Launch(options, scenes, stop.Token);

        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            stop.Cancel();
        }
    }

    /// <summary>Launches on a given scene source (tests bring their own scenes).</summary>
    public int Launch(LaunchOptions options, ISceneSource scenes, CancellationToken stop = default)
    {
        try
        {
            if (!options.Headless && !WindowHost.HasDisplay())
            {
                errors.WriteLine("chainderby: no display (DISPLAY and WAYLAND_DISPLAY are unset); run under a desktop session, xvfb-run, or with --headless.");
                return 1;
            }
            var session = GameSession.Create(options, scenes, output, errors);
            if (options.Headless)
            {
                session.LoadStartScene();
                return HeadlessHost.Run(session, options, output, stop);
            }
            // Scene loading touches no OpenGL: the start scene loads on a worker while the window
            // and its context open, the same load in the same order, only on another thread.
            var loading = Task.Run(session.LoadStartScene);
            return new WindowHost(session, options, ContentRoot, output, errors).Run(loading, stop);
        }
        catch (LaunchException e)
        {
            return Fail(e);
        }
    }

    private int Fail(LaunchException e)
    {
        errors.WriteLine($"chainderby: {e.Message}");
        return e.ExitCode;
    }
}
