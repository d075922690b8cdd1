using System.Globalization;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Ui;

namespace ChainDerby.Game.ball;

/// <summary>The number on a scale pickup: the factor its taker's ball number changes by.</summary>
public sealed class GiftNumber : Behaviour
{
    public TextLabel? ballNumberText;

    public void SetTheColorAndNumberGN(int n)
    {
        if (ballNumberText is not null)
        {
            ballNumberText.Text = PowerOfTwoText(n);
        }
    }

    /// <summary>2 to the power n as the pickups show it: a whole number, no fraction.</summary>
    public static string PowerOfTwoText(int n) => MathF.Pow(2f, n).ToString("F0", CultureInfo.InvariantCulture);
}
