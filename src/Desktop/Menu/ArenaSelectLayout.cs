using System.Numerics;
using ChainDerby.Engine.Ui;

namespace ChainDerby.Desktop.Menu;

/// <summary>
/// Where the ARENAS screen's title, cards, statistics and notice sit: up to four cards a row, sized
/// as the HUD is (screen height over 720) times the UI scale and shrunk to fit. The pointer is
/// tested against the cards that are drawn.
/// </summary>
internal sealed class ArenaSelectLayout
{
    private const float ReferenceHeight = 720f;
    private const int MostColumns = 4;
    private const float CardWidth = 270f;
    private const float CardHeight = 292f;
    private const float Gap = 20f;
    private const float TitleHeight = 84f;
    private const float StatsHeight = 64f;
    private const float NoticeHeight = 40f;
    private const float Margin = 24f;

    /// <summary>A card's picture: its width over its height, as the screen it is drawn from.</summary>
    public const float PictureAspect = 16f / 9f;

    private readonly ScreenRect[] _cards;

    private ArenaSelectLayout(ScreenRect title, ScreenRect[] cards, ScreenRect stats, ScreenRect notice, float scale, int columns)
    {
        Title = title;
        _cards = cards;
        Stats = stats;
        Notice = notice;
        Scale = scale;
        Columns = columns;
    }

    public ScreenRect Title { get; }
    public IReadOnlyList<ScreenRect> Cards => _cards;
    public ScreenRect Stats { get; }
    public ScreenRect Notice { get; }
    public float Scale { get; }
    public int Columns { get; }

    public static ArenaSelectLayout For(Vector2 screen, int count, float uiScale)
    {
        int columns = Math.Clamp(count, 1, MostColumns);
        int rows = Math.Max(1, (count + MostColumns - 1) / MostColumns);
        float width = columns * CardWidth + (columns - 1) * Gap + Margin * 2f;
        float height = TitleHeight + rows * CardHeight + (rows - 1) * Gap + StatsHeight + NoticeHeight + Margin * 2f;
        float scale = MathF.Max(0.1f, MathF.Min(screen.Y / ReferenceHeight * uiScale, MathF.Min(screen.X * 0.98f / width, screen.Y * 0.98f / height)));
        var size = new Vector2(width, height) * scale;
        var min = (screen - size) * 0.5f;
        float x = min.X + Margin * scale;
        float y = min.Y + Margin * scale;
        float inner = (width - Margin * 2f) * scale;
        var title = new ScreenRect(new Vector2(x, y), new Vector2(x + inner, y + TitleHeight * scale));
        y += TitleHeight * scale;
        var cards = new ScreenRect[count];
        for (int i = 0; i < count; i++)
        {
            int row = i / MostColumns;
            int inRow = Math.Min(MostColumns, count - row * MostColumns);
            // A short last row is centred under the full ones.
            float rowStart = x + (columns - inRow) * (CardWidth + Gap) * 0.5f * scale;
            var at = new Vector2(rowStart + i % MostColumns * (CardWidth + Gap) * scale, y + row * (CardHeight + Gap) * scale);
            cards[i] = new ScreenRect(at, at + new Vector2(CardWidth, CardHeight) * scale);
        }
        y += (rows * CardHeight + (rows - 1) * Gap) * scale;
        var stats = new ScreenRect(new Vector2(x, y), new Vector2(x + inner, y + StatsHeight * scale));
        y += StatsHeight * scale;
        var notice = new ScreenRect(new Vector2(x, y), new Vector2(x + inner, y + NoticeHeight * scale));
        return new ArenaSelectLayout(title, cards, stats, notice, scale, columns);
    }

    /// <summary>The card under the point, or -1.</summary>
    public int CardAt(Vector2 point)
    {
        for (int i = 0; i < _cards.Length; i++)
        {
            var r = _cards[i];
            if (point.X >= r.Min.X && point.X < r.Max.X && point.Y >= r.Min.Y && point.Y < r.Max.Y)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Where a card's picture sits: across its top, at the screen's shape.</summary>
    public ScreenRect PictureOf(int card)
    {
        var r = _cards[card];
        float inset = 10f * Scale;
        float width = r.Size.X - inset * 2f;
        var min = r.Min + new Vector2(inset, inset);
        return new ScreenRect(min, min + new Vector2(width, width / PictureAspect));
    }
}
