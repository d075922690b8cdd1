using System.Numerics;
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
    private const float RiseUnits = 9f;

    private readonly List<Pop> _pops = [];
    private Scene? _scene;
    // Pops added by the frame just run, at the end of the list: first drawn at age 0.
    private int _fresh;

    public PickupPops(EventChannel events) => events.Listen<PickupTaken>(OnPickupTaken);

    /// <summary>The pops on show, youngest last.</summary>
    public IReadOnlyList<Pop> Pops => _pops;

    /// <summary>After each engine frame: ages the pops by its scaled frame time.</summary>
    public void AfterFrame(Scene scene, float frameTime)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            // A restart right after a pickup must not show its pop in the new scene.
            _scene = scene;
            _pops.Clear();
        }
        for (int i = _pops.Count - _fresh - 1; i >= 0; i--)
        {
            var pop = _pops[i] with { Age = _pops[i].Age + frameTime };
            if (pop.Age >= LifeSeconds)
            {
                _pops.RemoveAt(i);
            }
            else
            {
                _pops[i] = pop;
            }
        }
        _fresh = 0;
    }

    /// <summary>What taking a pickup of a kind and number shows.</summary>
    public static (string Text, Color Colour) TextOf(PickupKind kind, int number) => kind switch
    {
        PickupKind.ScaleUp => ("\u00D7" + GiftNumber.PowerOfTwoText(number), new Color(92, 230, 130, 255)),
        PickupKind.ScaleDown => ("\u00F7" + GiftNumber.PowerOfTwoText(number), new Color(255, 120, 100, 255)),
        _ => ("+1", new Color(255, 214, 70, 255)),
    };

    private void OnPickupTaken(PickupTaken taken)
    {
        var (text, colour) = TextOf(taken.Kind, taken.Number);
        _pops.Add(new Pop(text, colour, taken.Position, 0f));
        _fresh++;
    }

    public void Draw(UiRenderer ui, ViewProjection view)
    {
        foreach (var pop in _pops)
        {
            float t = pop.Age / LifeSeconds;
            var at = pop.Position + Vector3.UnitY * (RiseUnits * (1f - (1f - t) * (1f - t)));
            float depth = view.Depth(at);
            if (depth <= 1e-3f || !view.TryProject(at, out var point))
            {
                continue;
            }
            float size = Math.Clamp(1600f / depth, 24f, 64f) * (t < 0.15f ? 0.7f + 2f * t : 1f);
            float alpha = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
            var box = new Rectangle(point.X - size * 2f, point.Y - size, size * 4f, size * 2f);
            ui.DrawText(pop.Text, size, pop.Colour.WithAlpha(alpha), box, bold: true, outline: true);
        }
    }

    public readonly record struct Pop(string Text, Color Colour, Vector3 Position, float Age);
}
