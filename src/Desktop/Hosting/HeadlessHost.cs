using ChainDerby.Engine.Core;

namespace ChainDerby.Desktop.Hosting;

/// <summary>No window: the manual clock's fixed 60 Hz frames, as fast as they run, on the virtual screen of --size.</summary>
internal static class HeadlessHost
{
    public static int Run(GameSession session, LaunchOptions options, CancellationToken stop = default)
    {
        var loop = new HeadlessLoop(session.Runtime);
        for (long frame = 0; options.Frames is not { } limit || frame < limit; frame++)
        {
            if (stop.IsCancellationRequested)
            {
                break;
            }
            loop.Frame();
        }
        return 0;
    }
}
