using System.Numerics;
using ChainDerby.Desktop.Rendering;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Ui;
using ChainDerby.Game;
using Raylib_cs;

namespace ChainDerby.Desktop.Ui;

/// <summary>
/// A short text that rises and fades where a pickup was taken: "×n" for a scale-up, "÷n" for a
/// scale-down (n the number it showed), "+1" for a ball gift. A pickup counts as taken when it
/// is gone from one drawn frame to the next within the same scene; nothing else removes one.
/// </summary>
internal sealed class PickupPops
{
    public const float LifeSeconds = 1.1f;
    private const float RiseUnits = 9f;

    private readonly List<Seen> _seen = [];
    private readonly List<Pop> _pops = [];
    private Scene? _scene;

    /// <summary>The pops on show, youngest last.</summary>
    public IReadOnlyList<Pop> Pops => _pops;

    /// <summary>After the scene is gathered for drawing: ages the pops by the scaled frame time, then pops what was taken.</summary>
    public void Observe(Scene scene, IReadOnlyList<SceneObject> pickups, float frameTime)
    {
        for (int i = _pops.Count - 1; i >= 0; i--)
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
        bool sameScene = ReferenceEquals(scene, _scene);
        _scene = scene;
        if (!sameScene)
        {
            // A restart right after a pickup must not show its pop in the new scene.
            _pops.Clear();
        }
        foreach (var seen in _seen)
        {
            if (sameScene && !seen.Pickup.IsAlive && TextOf(seen.Pickup.Tag, seen.Number) is { } text)
            {
                _pops.Add(new Pop(text.Text, text.Colour, seen.Position, 0f));
            }
        }
        // The label and pose are kept, not the text: no string is made for a pickup until it is taken.
        _seen.Clear();
        // An index loop: a foreach over the interface would box an enumerator every frame.
        for (int i = 0; i < pickups.Count; i++)
        {
            var pickup = pickups[i];
            _seen.Add(new Seen(pickup, pickup.FindInTree<TextLabel>(), pickup.Transform.Position));
        }
    }

    /// <summary>What taking a pickup of a tag shows, given the number label it carried; null for no pickup.</summary>
    public static (string Text, Color Colour)? TextOf(string tag, TextLabel? number) => tag switch
    {
        GameTags.ScaleUp => ("\u00D7" + number?.Text, new Color(92, 230, 130, 255)),
        GameTags.ScaleDown => ("\u00F7" + number?.Text, new Color(255, 120, 100, 255)),
        GameTags.BallGift => ("+1", new Color(255, 214, 70, 255)),
        _ => null,
    };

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

    private readonly record struct Seen(SceneObject Pickup, TextLabel? Number, Vector3 Position);
}
