using ChainDerby.Engine.Core;

namespace ChainDerby.Desktop.Hosting;

/// <summary>The window's overlays in one list, in drawing order, told of the runtime's scenes as they go live.</summary>
internal sealed class Overlays
{
    private readonly Runtime _runtime;
    private readonly List<IOverlay> _all = [];
    private LiveScene _live;

    public Overlays(Runtime runtime)
    {
        _runtime = runtime;
        _live = LiveScene.Of(runtime.Scene);
        runtime.SceneLive += SceneLive;
    }

    /// <summary>Registers an overlay, which is told of the current scene at once.</summary>
    public T Add<T>(T overlay) where T : IOverlay
    {
        _all.Add(overlay);
        overlay.SceneLive(_live);
        return overlay;
    }

    public void Remove(IOverlay overlay) => _all.Remove(overlay);

    public void AfterFrame(double elapsed)
    {
        foreach (var overlay in _all)
        {
            overlay.AfterFrame(_runtime, elapsed);
        }
    }

    public void Draw(in OverlayCanvas canvas)
    {
        foreach (var overlay in _all)
        {
            overlay.Draw(canvas);
        }
    }

    private void SceneLive(Scene scene)
    {
        _live = LiveScene.Of(scene);
        foreach (var overlay in _all)
        {
            overlay.SceneLive(_live);
        }
    }
}
