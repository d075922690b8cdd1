/*
 * Paints the arena selection screen with immediate raylib calls and keeps no state between frames.
 * Draw asks the ArenaSelect for a layout, covers the screen with a translucent backdrop, then
 * hands each card and its position to DrawCard before the statistics and the bottom line.
 * Positions come from the same ArenaSelectLayout code that ArenaSelect uses for pointer hits, so
 * what is drawn and what is clickable agree when both get the same screen size and UI scale. Later
 * calls paint over earlier ones, so the order of drawing matters throughout.
 */
using System.Globalization;
using System.Numerics;
using ChainDerby.Desktop.Rendering;
using ChainDerby.Desktop.Ui;
using ChainDerby.Engine.Ui;
using ChainDerby.Game.level;
using Raylib_cs;

namespace ChainDerby.Desktop.Menu;

/// <summary>
/// Draws the ARENAS screen over the title's orbit: a card per arena with its picture, name, stars
/// and best time (a locked one shaded, saying so), the picked card ringed in the HUD's yellow, and
/// the statistics under them.
/// </summary>
internal sealed class ArenaSelectRenderer(UiRenderer ui, FontSet fonts)
{
    private static readonly Color Backdrop = new(8, 12, 24, 160);
    private static readonly Color Unlit = new(255, 255, 255, 48);
    private static readonly Color Soft = new(200, 208, 224, 255);
    private static readonly Color Shade = new(10, 12, 20, 190);

    /// <summary>
    /// The layout's scale already includes uiScale and any shrinking to fit, so sizes here are
    /// multiplied by it alone; applying uiScale again would push text out of its rectangles.
    /// </summary>
    public void Draw(ArenaSelect select, ArenaPictures pictures, Vector2 screen, float uiScale, int arenaCount)
    {
        var layout = select.LayoutFor(screen, uiScale);
        float s = layout.Scale;
        Raylib.DrawRectangle(0, 0, (int)screen.X, (int)screen.Y, Backdrop);
        ui.DrawText("ARENAS", fonts.Bold, 60f * s, Color.White, TextAlignment.Centre, Rect(layout.Title), shadow: true);
        for (int i = 0; i < select.Cards.Count; i++)
        {
            DrawCard(select.Cards[i], pictures, layout, i, i == select.Selected, arenaCount);
        }
        DrawStatistics(select, layout);
        string notice = select.Notice ?? "\u2190\u2192 pick   Enter / A play   Esc / B back";
        ui.DrawText(notice, fonts.Regular, 20f * s, select.Notice is null ? Soft : HudColours.Yellow, TextAlignment.Centre, Rect(layout.Notice), shadow: true);
    }

    /// <summary>
    /// Works down the card with a running y. In unscaled units the 10 inset, a picture about 141
    /// high, and 6 + 30 + 38 + 26 + 24 below it come to about 275 of the card's 292, so a taller or
    /// added line needs a larger CardHeight in the layout.
    /// </summary>
    private void DrawCard(ArenaCardView card, ArenaPictures pictures, ArenaSelectLayout layout, int index, bool picked, int arenaCount)
    {
        float s = layout.Scale;
        var rect = Rect(layout.Cards[index]);
        float roundness = RoundedBox.Roundness(rect, 16f * s);
        Raylib.DrawRectangleRounded(rect with { Y = rect.Y + 5f * s }, roundness, 8, new Color(0, 0, 0, 80));
        Raylib.DrawRectangleRounded(rect, roundness, 8, HudColours.Card);
        var picture = Rect(layout.PictureOf(index));
        // The title returned here is dropped because card.Title already holds it, or the scene's
        // name in capitals while it is unknown.
        var (_, texture) = pictures.Of(card.Scene);
        if (texture is { } shown)
        {
            var source = new Rectangle(0, 0, shown.Width, shown.Height);
            Raylib.DrawTexturePro(shown, source, picture, Vector2.Zero, 0f, Color.White);
        }
        else
        {
            // No texture is available for this scene, so a plain panel with an ellipsis holds its
            // place.
            Raylib.DrawRectangleRec(picture, new Color(52, 58, 76, 255));
            ui.DrawText("\u2026", fonts.Bold, 40f * s, Soft, TextAlignment.Centre, picture, shadow: false);
        }
        // Comes after the picture so that the translucent shade darkens it, or the placeholder,
        // and the word stays readable on top.
        if (!card.IsOpen)
        {
            Raylib.DrawRectangleRec(picture, Shade);
            ui.DrawText("LOCKED", fonts.Bold, 30f * s, Color.White, TextAlignment.Centre, picture, shadow: true);
        }
        float y = picture.Y + picture.Height + 6f * s;
        ui.DrawText(card.Title, fonts.Bold, 22f * s, Color.White, TextAlignment.Centre, new Rectangle(rect.X, y, rect.Width, 30f * s), shadow: false);
        y += 30f * s;
        for (int star = 0; star < 3; star++)
        {
            // Offsets of -54, -18 and 18 put three 36-wide cells side by side, centred on the
            // card.
            var at = new Rectangle(rect.X + rect.Width * 0.5f + (star - 1.5f) * 36f * s, y, 36f * s, 38f * s);
            ui.DrawText("\u2605", fonts.Bold, 32f * s, star < card.Stars ? HudColours.Yellow : Unlit, TextAlignment.Centre, at, shadow: false);
        }
        y += 38f * s;
        // A recorded time shows even on a locked card; without one, a locked card leaves the line
        // blank.
        string best = card.BestSeconds is { } seconds ? "BEST " + EndPanelStats.Clock(seconds) : card.IsOpen ? "NOT WON YET" : "";
        ui.DrawText(best, fonts.Bold, 20f * s, card.BestSeconds is null ? Soft : Color.White, TextAlignment.Centre,
            new Rectangle(rect.X, y, rect.Width, 26f * s), shadow: false);
        y += 26f * s;
        if (card.IsOpen)
        {
            // PlaysAs is above 0 here, so a locked card's 0 never reaches LoopOf.
            int loop = LevelLoop.LoopOf(card.PlaysAs, arenaCount);
            string plays = string.Create(CultureInfo.InvariantCulture, $"LEVEL {card.PlaysAs}{(loop > 1 ? $"  \u00B7  LOOP {loop}" : "")}");
            ui.DrawText(plays, fonts.Regular, 17f * s, Soft, TextAlignment.Centre, new Rectangle(rect.X, y, rect.Width, 24f * s), shadow: false);
        }
        if (picked)
        {
            // Drawn last so that the card's own contents cannot cover the ring.
            Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 8, 4f * s, HudColours.Yellow);
        }
    }

    private void DrawStatistics(ArenaSelect select, ArenaSelectLayout layout)
    {
        float s = layout.Scale;
        var totals = select.Totals;
        (string Value, string Caption)[] figures =
        [
            (PlayTime(totals.PlaySeconds), "PLAY TIME"),
            (Count(totals.Wrecks), "WRECKS"),
            (Count(totals.Wins), "WINS"),
            (Count(totals.LongestWinStreak), "LONGEST WIN STREAK"),
        ];
        var area = Rect(layout.Stats);
        // The cells share the width equally, so another figure narrows them all.
        float width = area.Width / figures.Length;
        for (int i = 0; i < figures.Length; i++)
        {
            var cell = new Rectangle(area.X + width * i, area.Y + 4f * s, width, 32f * s);
            ui.DrawText(figures[i].Value, fonts.Bold, 28f * s, Color.White, TextAlignment.Centre, cell, shadow: true);
            ui.DrawText(figures[i].Caption, fonts.Bold, 15f * s, Soft, TextAlignment.Centre, cell with { Y = cell.Y + 32f * s, Height = 22f * s }, shadow: true);
        }
    }

    /// <summary>Hours, minutes and seconds of play: 0:42, 12:05, 3:02:10.</summary>
    public static string PlayTime(double seconds)
    {
        // Negative time counts as 0 and fractions are dropped before splitting, so 59.9 gives 59
        // seconds.
        long whole = (long)Math.Floor(Math.Max(0, seconds));
        // From an hour up, 10930 seconds gives 10930 / 3600 = 3, 182 % 60 = 02 and 10930 % 60 =
        // 10, so 3:02:10; hours are not wrapped into days.
        return whole < 3600 ? EndPanelStats.Clock(whole)
            : string.Create(CultureInfo.InvariantCulture, $"{whole / 3600}:{whole / 60 % 60:00}:{whole % 60:00}");
    }

    private static string Count(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static Rectangle Rect(ScreenRect r) => new(r.Min, r.Size);
}
