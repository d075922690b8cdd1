/*
 * Paints the menu anew on each call, from the state PauseMenu holds and the boxes its MenuLayout
 * gives. Draw fetches the layout once, then takes one of two paths: the title's first page goes to
 * DrawTitle, and the pause and settings pages get a card over a dimmed screen. Both paths draw
 * their command rows with DrawButton, while the settings page uses DrawSettingRow. Later calls
 * paint over earlier ones, so shade, shadow, card and text must keep their order. Sizes in the
 * menu's own units are multiplied by the layout's scale.
 */
using System.Numerics;
using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Settings;
using ChainDerby.Desktop.Ui;
using ChainDerby.Engine.Ui;
using Raylib_cs;

namespace ChainDerby.Desktop.Menu;

/// <summary>Draws the pause menu over the dimmed game in the HUD's manner: a dark rounded card, bold white text, the picked row lit in the HUD's yellow.</summary>
internal sealed class MenuRenderer(UiRenderer ui, FontSet fonts, PlayerSettings settings)
{
    private static readonly Color Backdrop = new(8, 12, 24, 150);
    private static readonly Color CardEdge = new(255, 255, 255, 40);
    private static readonly Color ButtonFace = new(51, 153, 255, 255);
    private static readonly Color Card = HudColours.Card;
    private static readonly Color Picked = HudColours.Yellow;
    private static readonly Color Ink = new(42, 44, 51, 255);
    private static readonly Color Soft = new(200, 208, 224, 255);

    /// <summary>The menu over the game; the title screen's first page is the game's name over its buttons, with line under the name.</summary>
    public void Draw(PauseMenu menu, Vector2 screen, string? line = null)
    {
        // Asking for the layout also moves the menu's stored scroll position until the picked row
        // is among the shown ones, so the highlight below has a row to land on.
        var layout = menu.LayoutFor(screen);
        float s = layout.Scale;
        // The settings page opened from the title screen falls through to the card, drawn just as
        // it is from the pause menu.
        if (menu.IsTitle && !menu.OnSettingsPage)
        {
            DrawTitle(menu, layout, screen, line);
            return;
        }
        Raylib.DrawRectangle(0, 0, (int)screen.X, (int)screen.Y, Backdrop);
        var panel = Rect(layout.Panel);
        // The shadow is the panel's own shape 6 units lower; drawn before the card, it shows only
        // along the bottom edge.
        Raylib.DrawRectangleRounded(panel with { Y = panel.Y + 6f * s }, RoundedBox.Roundness(panel, 28f * s), 8, new Color(0, 0, 0, 70));
        Raylib.DrawRectangleRounded(panel, RoundedBox.Roundness(panel, 28f * s), 8, Card);
        Raylib.DrawRectangleRoundedLinesEx(panel, RoundedBox.Roundness(panel, 28f * s), 8, 2f, CardEdge);
        ui.DrawText(menu.OnSettingsPage ? "SETTINGS" : "PAUSED", fonts.Bold, 52f * s, Color.White, TextAlignment.Centre, Rect(layout.Title), shadow: true);
        var rows = menu.Rows;
        // The index counts rows of the whole page, not of the visible part: with FirstRow 3 and
        // ShownRows 8 it runs from 3 to 10, and layout.Rows takes the same index.
        for (int i = layout.FirstRow; i < layout.FirstRow + layout.ShownRows; i++)
        {
            bool picked = i == menu.Selected;
            if (menu.OnSettingsPage)
            {
                // The Kind test matters because a setting row carries the default Action; without
                // it, rebinding that action would mark the setting rows as waiting too.
                DrawSettingRow(rows[i], Rect(layout.Rows[i]), picked, menu.Rebinding is { } a && rows[i].Kind == MenuRowKind.Binding && rows[i].Action == a, s);
            }
            else
            {
                DrawButton(rows[i].Label, Rect(layout.Rows[i]), picked, s);
            }
        }
        // A page that scrolls says so at the title's corner.
        var scrollHint = Rect(layout.Title) with { X = layout.Title.Max.X - 60f * s, Width = 60f * s };
        if (layout.MoreAbove || layout.MoreBelow)
        {
            ui.DrawText(layout.MoreAbove && layout.MoreBelow ? "\u2191\u2193" : layout.MoreAbove ? "\u2191" : "\u2193", fonts.Bold, 28f * s, Soft,
                TextAlignment.Centre, scrollHint, shadow: false);
        }
        // The menu's own notice replaces the hint and is lit below. The pause key's name is looked
        // up on each call, so the hint follows a rebinding.
        string notice = menu.Notice ?? (menu.OnSettingsPage ? "\u2191\u2193 pick   \u2190\u2192 change   Enter / A   Esc / B back" : $"Esc / {KeyBindings.Name(settings.Keys[GameAction.Pause])} / Start resumes");
        ui.DrawText(notice, fonts.Regular, 20f * s, menu.Notice is null ? Soft : Picked, TextAlignment.Centre, Rect(layout.Notice), shadow: false);
        // The about line, under the card: the window's title leaves the version out.
        var about = panel with { Y = panel.Y + panel.Height + 10f * s, Height = 24f * s };
        ui.DrawText(About, fonts.Regular, 16f * s, Soft, TextAlignment.Centre, about, shadow: true);
    }

    private void DrawTitle(PauseMenu menu, MenuLayout layout, Vector2 screen, string? line)
    {
        float s = layout.Scale;
        // The arena stays bright; a shade at the top carries the name and one at the bottom the buttons.
        Raylib.DrawRectangleGradientV(0, 0, (int)screen.X, (int)(screen.Y * 0.45f), new Color(8, 12, 24, 170), new Color(8, 12, 24, 0));
        // Both shades are fully clear at 45% of the height, so no seam shows where they meet. The
        // extra pixel makes up for truncation: at a height of 1083 the parts are 487 and 595, one
        // short of the bottom edge.
        Raylib.DrawRectangleGradientV(0, (int)(screen.Y * 0.45f), (int)screen.X, (int)(screen.Y * 0.55f) + 1, new Color(8, 12, 24, 0), new Color(8, 12, 24, 150));
        float top = layout.Panel.Min.Y;
        // The name takes its box from the space above the panel: with the panel's top at 400 it
        // spans 72 to 272, and the line under it starts at 272.
        var name = new Rectangle(0, top * 0.18f, screen.X, top * 0.5f);
        // The width caps the size so that the name shrinks on a narrow window: at scale 1 and 900
        // pixels wide it is 120, not 130.
        ui.DrawText("CHAINDERBY", fonts.Bold, MathF.Min(130f * s, screen.X / 7.5f), Picked, TextAlignment.Centre, name, shadow: true);
        if (line is not null)
        {
            ui.DrawText(line, fonts.Bold, 28f * s, Color.White, TextAlignment.Centre, name with { Y = name.Y + name.Height, Height = 44f * s }, shadow: true);
        }
        var rows = menu.Rows;
        for (int i = 0; i < rows.Count; i++)
        {
            DrawButton(rows[i].Label, Rect(layout.Rows[i]), i == menu.Selected, s);
        }
        ui.DrawText("\u2191\u2193 pick   Enter / A", fonts.Regular, 20f * s, Soft, TextAlignment.Centre, Rect(layout.Notice), shadow: true);
    }

    public static string About => $"ChainDerby {GameVersion.Text}";

    private void DrawButton(string label, Rectangle rect, bool picked, float s)
    {
        RoundedBox.DrawButton(rect, 24f * s, s, picked ? Picked : ButtonFace, 90);
        ui.DrawText(label, fonts.Bold, 30f * s, picked ? Ink : Color.White, TextAlignment.Centre, rect, shadow: false);
    }

    private void DrawSettingRow(MenuRow row, Rectangle rect, bool picked, bool waiting, float s)
    {
        if (picked)
        {
            Raylib.DrawRectangleRounded(rect, RoundedBox.Roundness(rect, 10f * s), 6, Picked);
        }
        var ink = picked ? Ink : Color.White;
        float size = 20f * s;
        // The width loses the same 14 units the left edge gains, so the label's box still ends
        // exactly where the value's begins.
        var label = rect with { X = rect.X + 14f * s, Width = rect.Width * MenuLayout.ValueStart - 14f * s };
        // BACK has no value, so it is centred across the full row and leaves before the value
        // column is laid out.
        if (row.Kind == MenuRowKind.Back)
        {
            ui.DrawText(row.Label, fonts.Bold, size, ink, TextAlignment.Centre, rect, shadow: false);
            return;
        }
        ui.DrawText(row.Label, fonts.Regular, size, ink, TextAlignment.Left, label, shadow: false);
        float valueX = rect.X + rect.Width * MenuLayout.ValueStart;
        var value = new Rectangle(valueX, rect.Y, rect.X + rect.Width - valueX, rect.Height);
        string text = waiting ? "PRESS A KEY\u2026" : row.Value(settings) ?? "";
        ui.DrawText(text, fonts.Bold, size, ink, TextAlignment.Centre, value, shadow: false);
        // Only settings get arrows, matching PauseMenu.Handle, where left and right step a setting
        // and leave other rows alone. The arrows sit at the two ends of the value's box, over
        // which the text stays centred.
        if (row.Kind == MenuRowKind.Setting)
        {
            var arrow = value with { Width = rect.Width * MenuLayout.BackArrowWidth };
            ui.DrawText("\u2190", fonts.Bold, size * 0.8f, ink, TextAlignment.Centre, arrow, shadow: false);
            ui.DrawText("\u2192", fonts.Bold, size * 0.8f, ink, TextAlignment.Centre, arrow with { X = value.X + value.Width - arrow.Width }, shadow: false);
        }
    }

    private static Rectangle Rect(ScreenRect r) => new(r.Min, r.Size);

}
