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
        using var signals = new StopSignals(StopSignals.DefaultDeadline, Environment.Exit);
        return Launch(options, scenes, signals.Token);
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
            using var session = GameSession.Create(options, scenes, output, errors);
            session.LoadStartScene();
            return options.Headless
                ? HeadlessHost.Run(session, options, output, stop)
                : new WindowHost(session, options, ContentRoot, output, errors).Run(stop);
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
