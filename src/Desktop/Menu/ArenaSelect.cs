using System.Numerics;
using ChainDerby.Desktop.Records;

namespace ChainDerby.Desktop.Menu;

/// <summary>
/// The ARENAS screen: a card per listed arena, which one is picked, and what a move, a confirm,
/// a click or back does. Arrows, the pad's d-pad and the pointer pick a card; Enter, A or a click
/// plays an open one; a locked one says what opens it; Escape, Backspace or B go back.
/// </summary>
internal sealed class ArenaSelect
{
    private Vector2? _lastPointer;

    public bool IsOpen { get; private set; }
    public int Selected { get; private set; }
    public IReadOnlyList<ArenaCardView> Cards { get; private set; } = [];
    public PlayTotals Totals { get; private set; } = PlayTotals.None;

    /// <summary>A line under the cards: why a card cannot be played, or null.</summary>
    public string? Notice { get; private set; }

    /// <summary>Opens on the cards, the one at selected picked.</summary>
    public void Open(IReadOnlyList<ArenaCardView> cards, PlayTotals totals, int selected)
    {
        IsOpen = true;
        Show(cards, totals);
        Selected = Math.Clamp(selected, 0, Math.Max(cards.Count - 1, 0));
        Notice = null;
        _lastPointer = null;
    }

    /// <summary>The cards as they are now (a name or a record learnt since).</summary>
    public void Show(IReadOnlyList<ArenaCardView> cards, PlayTotals totals)
    {
        Cards = cards;
        Totals = totals;
    }

    public void Close() => IsOpen = false;

    public ArenaSelectLayout LayoutFor(Vector2 screen, float uiScale) => ArenaSelectLayout.For(screen, Cards.Count, uiScale);

    /// <summary>Handles a frame's input: the arena to play, back, or nothing yet.</summary>
    public ArenaChoice Handle(in MenuInput input, Vector2 screen, float uiScale)
    {
        if (!IsOpen || Cards.Count == 0)
        {
            return input.Back ? ArenaChoice.Back : ArenaChoice.None;
        }
        var layout = LayoutFor(screen, uiScale);
        int under = layout.CardAt(input.Pointer);
        if (under >= 0 && _lastPointer is { } last && input.Pointer != last)
        {
            Selected = under;
        }
        _lastPointer = input.Pointer;
        if (input.PointerReleased && under >= 0)
        {
            Selected = under;
            return Choose();
        }
        int step = (input.Right ? 1 : 0) - (input.Left ? 1 : 0) + ((input.Down ? 1 : 0) - (input.Up ? 1 : 0)) * layout.Columns;
        if (step != 0)
        {
            Selected = Math.Clamp(Selected + step, 0, Cards.Count - 1);
            Notice = null;
        }
        if (input.Confirm)
        {
            return Choose();
        }
        return input.Back ? ArenaChoice.Back : ArenaChoice.None;
    }

    private ArenaChoice Choose()
    {
        var card = Cards[Selected];
        if (card.IsOpen)
        {
            return ArenaChoice.Play(card.Index);
        }
        Notice = $"{card.Title} opens once you reach level {card.Index + 1}";
        return ArenaChoice.None;
    }
}

/// <summary>What the ARENAS screen asks of the host: nothing yet, back to the title, or an arena to play.</summary>
internal readonly record struct ArenaChoice(bool IsBack, int? Arena)
{
    public static readonly ArenaChoice None = new(false, null);
    public static readonly ArenaChoice Back = new(true, null);

    public static ArenaChoice Play(int arena) => new(false, arena);
}
