using ChainDerby.Desktop.Rendering;
using ChainDerby.Engine.Core;
using ChainDerby.Game.ball;
using ChainDerby.Game.events;
using Raylib_cs;

namespace ChainDerby.Desktop.Ui;

/// <summary>
/// A short text that rises and fades where a pickup was taken: "×n" for a scale-up, "÷n" for a
/// scale-down (n the factor it showed), "+1" for a ball gift.
/// </summary>
internal sealed class PickupPops
{
    public const float LifeSeconds = 1.1f;

    private readonly RisingTexts _texts = new(LifeSeconds);

    public PickupPops(EventChannel events) => events.Listen<PickupTaken>(OnPickupTaken);

    /// <summary>The pops on show, youngest last.</summary>
    public IReadOnlyList<RisingTexts.Pop> Pops => _texts.Pops;

    /// <summary>After each engine frame: ages the pops by its scaled frame time.</summary>
    public void AfterFrame(Scene scene, float frameTime) => _texts.AfterFrame(scene, frameTime);

    /// <summary>What taking a pickup of a kind and number shows.</summary>
    public static (string Text, Color Colour) TextOf(PickupKind kind, int number) => kind switch
    {
        PickupKind.ScaleUp => ("\u00D7" + GiftNumber.PowerOfTwoText(number), new Color(92, 230, 130, 255)),
        PickupKind.ScaleDown => ("\u00F7" + GiftNumber.PowerOfTwoText(number), new Color(255, 120, 100, 255)),
        _ => ("+1", new Color(255, 214, 70, 255)),
    };

    public void Draw(UiRenderer ui, ViewProjection view) => _texts.Draw(ui, view);

    private void OnPickupTaken(PickupTaken taken)
    {
        var (text, colour) = TextOf(taken.Kind, taken.Number);
        _texts.Add(new RisingTexts.Pop(text, colour, taken.Position, 0f));
    }
}
