using System.Numerics;
using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Rendering;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Platform;
using ChainDerby.Engine.Ui;
using ChainDerby.Game.level;
using Raylib_cs;

namespace ChainDerby.Desktop.Ui;

/// <summary>
/// A first launch's how-to-play card on the start overlay, as wide as the start panel's card, until the player
/// clicks start once; the settings then remember it, and it is not shown again.
/// </summary>
internal sealed class HowToPlayCard(SettingsStore settings) : IOverlay
{
    /// <summary>The settings key that is 1 once the player has started a level past the card.</summary>
    public const string SeenKey = "HowToPlaySeen";

    /// <summary>Where the card's top sits: just under the level panel, leaving the car in view below it.</summary>
    private const float Top = 76f;

    private static readonly (string Icon, float IconSize, Color IconColour, string Caption)[] Tips =
    [
        ("\u2190 \u2192", 30f, new Color(255, 255, 255, 255), "DRAG LEFT\nOR RIGHT\nTO STEER"),
        ("\u25CF", 56f, new Color(123, 192, 67, 255), "TURN HARD:\nYOUR BALL SWINGS\nINTO THEM"),
        ("\u2191 \u2193", 30f, HudColours.Yellow, "ARROWS \u00D7 OR \u00F7\nYOUR BALL BY\nTHEIR NUMBER"),
        ("16", 26f, new Color(90, 170, 255, 255), "A GIFT BALL OF\nYOUR NUMBER\nGROWS YOURS"),
        ("\u2605", 36f, new Color(255, 93, 93, 255), "WRECK\nTHEM ALL\nTO WIN"),
    ];

    private bool _seen = settings.Read(HowToPlayCard.SeenKey, 0) == 1;
    private Button? _start;

    /// <summary>True while the card is on screen.</summary>
    public bool Showing { get; private set; }

    public void SceneLive(LiveScene scene) => _start = StartButton(scene.Scene);

    /// <summary>After each frame: the start click that dismisses the card is remembered at once.</summary>
    public void AfterFrame(Runtime runtime, double elapsed)
    {
        if (!_seen && _start is { LastClickFrame: >= 0 })
        {
            _seen = true;
            settings.Write(HowToPlayCard.SeenKey, 1);
            settings.Save();
        }
        Showing = !_seen && _start is { IsAlive: true } && _start.SceneObject.ActiveInTree;
    }

    public void Draw(in OverlayCanvas canvas)
    {
        if (!canvas.FrontScreen)
        {
            Draw(canvas.Ui, canvas.Screen);
        }
    }

    public void Draw(UiRenderer ui, Vector2 screen)
    {
        if (!Showing || _start is null || StartCard(_start) is not { } startCard)
        {
            return;
        }
        float s = UiLayout.ScaleOf(_start, screen);
        var laid = UiLayout.RectOf(startCard, screen);
        float height = 218f * s;
        var card = new Rectangle(laid.Min.X, Top * s, laid.Size.X, height);
        Raylib.DrawRectangleRounded(card, RoundedBox.Roundness(card, 12f), 8, HudColours.Card);
        ui.DrawText("HOW TO PLAY", 28f * s, HudColours.Yellow, card with { Y = card.Y + 12f * s, Height = 36f * s }, bold: true);
        float tile = card.Width / Tips.Length;
        for (int i = 0; i < Tips.Length; i++)
        {
            var (icon, iconSize, colour, caption) = Tips[i];
            var centre = new Vector2(card.X + tile * (i + 0.5f), card.Y + 88f * s);
            Raylib.DrawCircleV(centre, 32f * s, new Color(255, 255, 255, 30));
            ui.DrawText(icon, iconSize * s, colour, new Rectangle(centre.X - 40f * s, centre.Y - 30f * s, 80f * s, 60f * s), bold: true);
            ui.DrawText(caption, 15f * s, new Color(235, 238, 245, 255),
                new Rectangle(card.X + tile * i + 4f * s, card.Y + 126f * s, tile - 8f * s, 84f * s), bold: true);
        }
    }

    /// <summary>The button that starts play: the one whose click calls the level manager's start.</summary>
    internal static Button? StartButton(Scene scene)
    {
        foreach (var button in scene.All<Button>())
        {
            foreach (var action in button.ClickActions)
            {
                if (action is { Kind: ButtonActionKind.Call, Target: GameManager, Method: nameof(GameManager.StartTheGame) })
                {
                    return button;
                }
            }
        }
        return null;
    }

    /// <summary>The start panel's own card, whose width this one takes: its first child with a drawn rectangle.</summary>
    private static UiRect? StartCard(Button start)
    {
        var t = start.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.Child(i).SceneObject;
            if (child.ActiveInTree && child.Get<UiImage>() is not null && child.Get<UiRect>() is { } rect)
            {
                return rect;
            }
        }
        return null;
    }
}
