using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Rendering;
using ChainDerby.Engine.Ui;

namespace ChainDerby.Game.ball;

/// <summary>A numbered ball gift: looks like a ball of its level so that a ball of that size knows it.</summary>
public sealed class GiftBall : Behaviour
{
    public TextLabel? ballNumberText;
    public List<Colour> colors = [];
    internal Surface? surface;

    protected override void OnCreate() => surface = Get<Surface>();

    /// <summary>Number, colour, size and height of a gift of level n; out of range only the number.</summary>
    public void SetTheColorAndNumberGB(int n)
    {
        if (ballNumberText is not null)
        {
            ballNumberText.Text = GiftNumber.PowerOfTwoText(n);
        }
        if (n < 1 || n > colors.Count)
        {
            return;
        }
        if (surface is { MaterialCount: > 0 })
        {
            // The setter gives this gift its own material instance.
            surface.Colour = colors[n - 1];
        }
        Transform.LocalScale = new Vector3(n + 4);
        // Sink the grown ball so that it rests on the floor rather than floating at spawn height.
        Transform.Position -= Vector3.UnitY * (Transform.LocalScale.Y * 0.5f - 0.8f);
    }
}
