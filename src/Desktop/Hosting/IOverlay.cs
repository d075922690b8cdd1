using ChainDerby.Engine.Core;

namespace ChainDerby.Desktop.Hosting;

/// <summary>
/// One of the window's own helpers beside the game (sounds, the HUD, pops, the end panels'
/// figures, the scene's drawing): told when a scene has gone live, after each engine frame, and
/// asked to draw once a present. Each does only what it needs; what it kept of a scene goes
/// when the next one goes live, so none has to notice a new scene for itself.
/// </summary>
internal interface IOverlay
{
    /// <summary>A scene has gone live, before its first frame (the current one when the overlay is registered).</summary>
    void SceneLive(LiveScene scene)
    {
    }

    /// <summary>After each engine frame, with the real time it was given.</summary>
    void AfterFrame(Runtime runtime, double elapsed)
    {
    }

    /// <summary>Once a present, in the order of registration, after the scene's 3D pass.</summary>
    void Draw(in OverlayCanvas canvas)
    {
    }
}
