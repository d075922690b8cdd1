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

    private readonly ScreenRect[] _rows;

    private MenuLayout(ScreenRect panel, ScreenRect title, ScreenRect notice, ScreenRect[] rows, float scale)
    {
        Panel = panel;
        Title = title;
        Notice = notice;
        _rows = rows;
        Scale = scale;
    }

    public ScreenRect Panel { get; }
    public ScreenRect Title { get; }
    public ScreenRect Notice { get; }

    /// <summary>Factor for font sizes and line widths.</summary>
    public float Scale { get; }

    public IReadOnlyList<ScreenRect> Rows => _rows;

    /// <summary>Rows of the main page are big buttons; those of the settings page, lines with a value.</summary>
    public static MenuLayout For(Vector2 screen, int rowCount, bool wide, float uiScale)
    {
        float rowHeight = wide ? 32f : 62f;
        float rowWidth = wide ? 700f : 380f;
        float gap = wide ? 3f : Gap * 2f;
        float content = TitleHeight + rowCount * rowHeight + (rowCount - 1) * gap + NoticeHeight + Padding * 2f;
        float scale = screen.Y / ReferenceHeight * uiScale;
        scale = MathF.Max(0.1f, MathF.Min(scale, MathF.Min(screen.Y * 0.96f / content, screen.X * 0.96f / (rowWidth + Padding * 2f))));
        var size = new Vector2(rowWidth + Padding * 2f, content) * scale;
        var min = (screen - size) * 0.5f;
        var panel = new ScreenRect(min, min + size);
        float x = min.X + Padding * scale;
        float y = min.Y + Padding * scale;
        var title = new ScreenRect(new Vector2(x, y), new Vector2(x + rowWidth * scale, y + TitleHeight * scale));
        y += TitleHeight * scale;
        var rows = new ScreenRect[rowCount];
        for (int i = 0; i < rowCount; i++)
        {
            rows[i] = new ScreenRect(new Vector2(x, y), new Vector2(x + rowWidth * scale, y + rowHeight * scale));
            y += (rowHeight + gap) * scale;
        }
        var notice = new ScreenRect(new Vector2(x, y), new Vector2(x + rowWidth * scale, y + NoticeHeight * scale));
        return new MenuLayout(panel, title, notice, rows, scale);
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
