using System.Numerics;
using ChainDerby.Engine.Ui;

namespace ChainDerby.Desktop.Menu;

/// <summary>
/// Where the menu's panel, title and rows sit on a screen: sized as the HUD is (by screen height
/// over 720) times the UI scale, and shrunk when the rows would not fit. The pointer is tested
/// against the same rectangles that are drawn.
/// </summary>
internal sealed class MenuLayout
{
    private const float ReferenceHeight = 720f;
    private const float TitleHeight = 76f;
    private const float NoticeHeight = 40f;
    private const float Padding = 28f;
    private const float Gap = 8f;

    /// <summary>A page shrinks rather than show fewer of its rows than this at once.</summary>
    private const int FewestRowsShown = 6;

    private readonly ScreenRect[] _rows;

    private MenuLayout(ScreenRect panel, ScreenRect title, ScreenRect notice, ScreenRect[] rows, float scale, int firstRow, int shownRows)
    {
        Panel = panel;
        Title = title;
        Notice = notice;
        _rows = rows;
        Scale = scale;
        FirstRow = firstRow;
        ShownRows = shownRows;
    }

    public ScreenRect Panel { get; }
    public ScreenRect Title { get; }
    public ScreenRect Notice { get; }

    /// <summary>Factor for font sizes and line widths.</summary>
    public float Scale { get; }

    /// <summary>Every row's rectangle, by row index; a row scrolled out of the panel has an empty one.</summary>
    public IReadOnlyList<ScreenRect> Rows => _rows;

    /// <summary>The first row in the panel, and how many are: a long page at a large UI scale scrolls.</summary>
    public int FirstRow { get; }
    public int ShownRows { get; }

    public bool MoreAbove => FirstRow > 0;
    public bool MoreBelow => FirstRow + ShownRows < _rows.Length;

    /// <summary>
    /// Rows of the main page are big buttons; those of the settings page, lines with a value. The
    /// panel is sized by the UI scale; the rows that do not fit at it scroll, from firstRow on.
    /// A low panel sits under the middle of the screen, leaving its top to a title.
    /// </summary>
    public static MenuLayout For(Vector2 screen, int rowCount, bool wide, float uiScale, int firstRow = 0, bool low = false)
    {
        float rowHeight = wide ? 32f : 62f;
        float rowWidth = wide ? 700f : 380f;
        float gap = wide ? 3f : Gap * 2f;
        float frame = TitleHeight + NoticeHeight + Padding * 2f - gap;
        // A low panel leaves the screen's top half or so to the title over it.
        float room = screen.Y * (low ? 0.5f : 0.96f);
        float scale = MathF.Min(screen.Y / ReferenceHeight * uiScale, screen.X * 0.96f / (rowWidth + Padding * 2f));
        int fit = scale > 0f ? (int)((room / scale - frame) / (rowHeight + gap)) : 0;
        int shown = Math.Clamp(fit, Math.Min(rowCount, FewestRowsShown), rowCount);
        float content = frame + shown * (rowHeight + gap);
        scale = MathF.Max(0.1f, MathF.Min(scale, room / content));
        int first = Math.Clamp(firstRow, 0, rowCount - shown);
        var size = new Vector2(rowWidth + Padding * 2f, content) * scale;
        var min = (screen - size) * 0.5f;
        if (low)
        {
            min.Y = MathF.Min(screen.Y * 0.66f - size.Y * 0.5f, screen.Y - size.Y - 8f * scale);
        }
        var panel = new ScreenRect(min, min + size);
        float x = min.X + Padding * scale;
        float y = min.Y + Padding * scale;
        var title = new ScreenRect(new Vector2(x, y), new Vector2(x + rowWidth * scale, y + TitleHeight * scale));
        y += TitleHeight * scale;
        var rows = new ScreenRect[rowCount];
        for (int i = first; i < first + shown; i++)
        {
            rows[i] = new ScreenRect(new Vector2(x, y), new Vector2(x + rowWidth * scale, y + rowHeight * scale));
            y += (rowHeight + gap) * scale;
        }
        var notice = new ScreenRect(new Vector2(x, y), new Vector2(x + rowWidth * scale, y + NoticeHeight * scale));
        return new MenuLayout(panel, title, notice, rows, scale, first, shown);
    }

    /// <summary>The row under the point, or -1.</summary>
    public int RowAt(Vector2 point)
    {
        for (int i = 0; i < _rows.Length; i++)
        {
            var r = _rows[i];
            if (point.X >= r.Min.X && point.X < r.Max.X && point.Y >= r.Min.Y && point.Y < r.Max.Y)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Where a row's value starts, as a share of its width from the left.</summary>
    public const float ValueStart = 0.6f;

    /// <summary>The width of the value's back arrow, as a share of the row's width.</summary>
    public const float BackArrowWidth = 0.07f;

    /// <summary>A click on the value's back arrow steps the value back; anywhere else on the row, on.</summary>
    public int StepAt(int row, Vector2 point)
    {
        var r = _rows[row];
        float from = r.Min.X + r.Size.X * ValueStart;
        return point.X >= from && point.X < from + r.Size.X * BackArrowWidth ? -1 : 1;
    }
}
