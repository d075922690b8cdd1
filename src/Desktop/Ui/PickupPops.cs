using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Rendering;
using ChainDerby.Engine.Core;
using ChainDerby.Game.events;

namespace ChainDerby.Desktop.Ui;

/// <summary>
/// A short text that rises and fades where a pickup was taken: "×n" for a scale-up, "÷n" for a
/// scale-down (n the factor it showed), "+1" for a ball gift. Not drawn over an end panel or the menu.
/// </summary>
internal sealed class PickupPops : IOverlay
{
    public const float LifeSeconds = 1.1f;

    private readonly RisingTexts _texts = new(LifeSeconds);

    public PickupPops(EventChannel events) => events.Listen<PickupTaken>(OnPickupTaken);

    /// <summary>The pops on show, youngest last.</summary>
    public IReadOnlyList<RisingTexts.Pop> Pops => _texts.Pops;

    /// <summary>A restart right after a pickup must not show its pop in the new scene.</summary>
    public void SceneLive(LiveScene scene) => _texts.Clear();

    /// <summary>After each engine frame: ages the pops by its scaled frame time.</summary>
    public void AfterFrame(Runtime runtime, double elapsed) => Age(runtime.Time.FrameTime);

    public void Age(float frameTime) => _texts.Age(frameTime);

    private void OnPickupTaken(PickupTaken taken) =>
        _texts.Add(new RisingTexts.Pop(taken.Kind.PopText(taken.Number), taken.Kind.PopColour.ToRaylib(), taken.Position, 0f));

    public void Draw(in OverlayCanvas canvas)
    {
        if (canvas.View is { } view && !canvas.FrontScreen && !canvas.PlayCovered)
        {
            _texts.Draw(canvas.Ui, view);
        }
    }
}
