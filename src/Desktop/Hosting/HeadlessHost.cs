using ChainDerby.Desktop.Input;
using ChainDerby.Engine.Core;

namespace ChainDerby.Desktop.Hosting;

/// <summary>No window: the manual clock's fixed 60 Hz frames, as fast as they run, on the virtual screen of --size.</summary>
internal static class HeadlessHost
{
    public static int Run(GameSession session, LaunchOptions options, CancellationToken stop = default)
    {
        var loop = new HeadlessLoop(session.Runtime);
        var autoplay = AutoplayInput.For(options.AutoplayAfter);
        for (long frame = 0; options.Frames is not { } limit || frame < limit; frame++)
        {
            if (stop.IsCancellationRequested)
            {
                break;
            }
            if (autoplay is not null)
            {
                loop.Input = autoplay.Next(session.Runtime, default, HeadlessLoop.FrameLength);
            }
            loop.Frame();
        }
        return 0;
    }
}
