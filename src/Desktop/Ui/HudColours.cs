using Raylib_cs;

namespace ChainDerby.Desktop.Ui;

/// <summary>The HUD's own colours, shared by everything the host draws over the game (cards, the menu, the player's ring).</summary>
internal static class HudColours
{
    /// <summary>Headings, the picked row, the player's ring: the HUD's yellow.</summary>
    public static readonly Color Yellow = new(255, 210, 63, 255);

    /// <summary>The dark, nearly opaque face of a card.</summary>
    public static readonly Color Card = new(30, 34, 48, 235);
}
