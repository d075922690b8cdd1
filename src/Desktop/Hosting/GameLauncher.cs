using System.Runtime.InteropServices;
using ChainDerby.Desktop.Install;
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
        if (options.InstallDesktopEntry)
        {
            // The native launcher beside the assemblies, also when started through `dotnet chainderby.dll`.
            string executable = Path.Combine(AppContext.BaseDirectory, "chainderby");
            return DesktopEntryInstaller.Install(executable, Environment.GetEnvironmentVariable, output, errors);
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
            using var trace = options.Trace is { } tracePath ? StateTrace.Create(tracePath) : null;
            if (!options.Headless && DisplayProbe.WhatIsMissing() is { } missing)
            {
                errors.WriteLine($"chainderby: cannot open an OpenGL 3.3 window: {missing}; run under a desktop session or xvfb-run, or with --headless, which needs no display.");
                return 1;
            }
            using var session = GameSession.Create(options, scenes, output, errors);
            if (options.Headless)
            {
                session.LoadStartScene();
                return HeadlessHost.Run(session, options, output, stop, trace);
            }
            // Scene loading touches no OpenGL: the start scene loads on a worker while the window
            // and its context open, the same load in the same order, only on another thread.
            var loading = Task.Run(session.LoadStartScene);
            return new WindowHost(session, options, ContentRoot, output, errors, trace).Run(loading, stop);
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
