using System.Globalization;
using System.Numerics;
using ChainDerby.Desktop.Hosting;
using ChainDerby.Engine.Core;
using ChainDerby.Game.events;
using Raylib_cs;

namespace ChainDerby.Desktop.Ui;

/// <summary>
/// What a hit cost, popping up over the struck car: "SMASH" for a ball's strike, and the health it
/// took ("-18%") for a ball or a crash. Walls cost nothing and say nothing. Not drawn over an end
/// panel or the menu.
/// </summary>
internal sealed class HitPops : IOverlay
{
    public const float LifeSeconds = 1f;
    private static readonly Vector3 AboveCar = new(0f, 8f, 0f);
    private static readonly Color SmashColour = new(255, 196, 40, 255);
    private static readonly Color CostColour = new(255, 92, 80, 255);

    private readonly RisingTexts _texts = new(LifeSeconds);

    public HitPops(EventChannel events) => events.Listen<CarHit>(OnCarHit);

    /// <summary>The pops on show, youngest last.</summary>
    public IReadOnlyList<RisingTexts.Pop> Pops => _texts.Pops;

    /// <summary>What a hit shows: nothing for a wall, the cost for a crash, and SMASH over it for a ball.</summary>
    public static (string? Smash, string? Cost) TextOf(HitKind kind, float damage) =>
        kind == HitKind.Wall || damage <= 0f ? (null, null)
            : (kind == HitKind.Ball ? "SMASH" : null, string.Create(CultureInfo.InvariantCulture, $"-{MathF.Round(damage * 100f):0}%"));

    public void SceneLive(LiveScene scene) => _texts.Clear();

    /// <summary>After each engine frame: ages the pops by its scaled frame time.</summary>
    public void AfterFrame(Runtime runtime, double elapsed) => _texts.Age(runtime.Time.FrameTime);

    public void Draw(in OverlayCanvas canvas)
    {
        if (canvas.View is { } view && !canvas.FrontScreen && !canvas.PlayCovered)
        {
            _texts.Draw(canvas.Ui, view);
        }
    }

    private void OnCarHit(CarHit hit)
    {
        var (smash, cost) = TextOf(hit.Kind, hit.Damage);
        var at = hit.Car.Transform.Position + AboveCar;
        if (smash is not null)
        {
            _texts.Add(new RisingTexts.Pop(smash, SmashColour, at + Vector3.UnitY * 3f, 0f, 1.15f));
        }
        if (cost is not null)
        {
            _texts.Add(new RisingTexts.Pop(cost, CostColour, at, 0f, 0.85f));
        }
    }
}
