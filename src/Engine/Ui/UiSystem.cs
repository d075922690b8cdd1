using ChainDerby.Engine.Core;

namespace ChainDerby.Engine.Ui;

/// <summary>Layout and hit-testing of the scene's user interface.</summary>
public sealed class UiSystem
{
    private readonly Scene _scene;

    internal UiSystem(Scene scene) => _scene = scene;

    internal Scene Scene => _scene;

    /// <summary>Fires the buttons clicked in this frame: button 0 went up over the button it went down on.</summary>
    internal void DispatchClicks(InputState input)
    {
    }
}
