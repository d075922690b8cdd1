using System.Numerics;
using ChainDerby.Desktop.Rendering;
using Raylib_cs;

namespace ChainDerby.Desktop.Ui;

/// <summary>
/// A one-line notice near the bottom of the screen that fades in, stays a moment and fades out,
/// on real time (it lasts the same through slow motion and pause). A new line replaces the old.
/// </summary>
internal sealed class Toast(Func<double> now)
{
    public const double FadeSeconds = 0.2;
    public const double ShownSeconds = 2.6;

    private double _shownAt = double.NegativeInfinity;
    private string _line = "";

    /// <summary>The line on show, or null once it has faded out.</summary>
    public string? Line => Opacity() > 0f ? _line : null;

    public void Show(string line)
    {
        _line = line;
        _shownAt = now();
    }

    /// <summary>0 before and after, 1 while fully shown, in between while fading.</summary>
    public float Opacity()
    {
        double age = now() - _shownAt;
        if (age < 0 || age >= ShownSeconds)
        {
            return 0f;
        }
        return (float)Math.Clamp(Math.Min(age, ShownSeconds - age) / FadeSeconds, 0, 1);
    }

    public void Draw(UiRenderer ui, Vector2 screen)
    {
        float opacity = Opacity();
        if (opacity <= 0f)
        {
            return;
        }
        float scale = ui.ScreenScale(screen);
        float size = 24f * scale;
        float width = ui.MeasureText(_line, size, bold: false) + 48f * scale;
        var box = new Rectangle((screen.X - width) * 0.5f, screen.Y - 96f * scale, width, 48f * scale);
        Raylib.DrawRectangleRounded(box, 0.5f, 8, new Color(20, 24, 36, 225).WithAlpha(opacity));
        ui.DrawText(_line, size, new Color(255, 255, 255, 255).WithAlpha(opacity), box, bold: false);
    }
}
