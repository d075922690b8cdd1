using System.Globalization;
using ChainDerby.Engine.Ui;

namespace ChainDerby.Game.ball;

/// <summary>The number a ball shows, and the power a pickup is named with: whole numbers in invariant text.</summary>
public static class BallNumber
{
    /// <summary>Text that is not a whole number reads as 0.</summary>
    public static int Parse(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : 0;

    /// <summary>Saturates rather than wraps: a huge ball must not show a negative number.</summary>
    public static void Show(TextLabel label, double number) =>
        label.Text = ((int)Math.Clamp(number, int.MinValue, int.MaxValue)).ToString(CultureInfo.InvariantCulture);
}
