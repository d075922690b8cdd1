using System.Numerics;
using ChainDerby.Desktop.Rendering;
using Raylib_cs;

namespace ChainDerby.Desktop.Ui;

/// <summary>Words that pop up at places in the arena, rise and fade over a life of the given length.</summary>
internal sealed class RisingTexts(float lifeSeconds)
{
    private const float RiseUnits = 9f;

    private readonly List<Pop> _pops = [];
    // Pops added by the frame just run, at the end of the list: first drawn at age 0.
    private int _fresh;

    /// <summary>The pops on show, youngest last.</summary>
    public IReadOnlyList<Pop> Pops => _pops;

    public void Add(Pop pop)
    {
        _pops.Add(pop);
        _fresh++;
    }

    /// <summary>A new scene shows none of the last one's.</summary>
    public void Clear()
    {
        _pops.Clear();
        _fresh = 0;
    }

    /// <summary>After each engine frame: ages the pops by its scaled frame time, but for those it added.</summary>
    public void Age(float frameTime)
    {
        for (int i = _pops.Count - _fresh - 1; i >= 0; i--)
        {
            var pop = _pops[i] with { Age = _pops[i].Age + frameTime };
            if (pop.Age >= lifeSeconds)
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

    public void Draw(UiRenderer ui, ViewProjection view)
    {
        foreach (var pop in _pops)
        {
            float t = pop.Age / lifeSeconds;
            var at = pop.Position + Vector3.UnitY * (RiseUnits * (1f - (1f - t) * (1f - t)));
            float depth = view.Depth(at);
            if (depth <= 1e-3f || !view.TryProject(at, out var point))
            {
                continue;
            }
            float size = pop.Scale * Math.Clamp(1600f / depth, 24f, 64f) * (t < 0.15f ? 0.7f + 2f * t : 1f);
            float alpha = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
            var box = new Rectangle(point.X - size * 3f, point.Y - size, size * 6f, size * 2f);
            ui.DrawText(pop.Text, size, pop.Colour.WithAlpha(alpha), box, bold: true, outline: true);
        }
    }

    /// <summary>Scale sizes it against a pickup's pop.</summary>
    public readonly record struct Pop(string Text, Color Colour, Vector3 Position, float Age, float Scale = 1f);
}
