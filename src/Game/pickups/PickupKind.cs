using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Routines;
using ChainDerby.Game.ball;
using ChainDerby.Game.cars;
using ChainDerby.Game.events;

namespace ChainDerby.Game.pickups;

/// <summary>
/// The kinds of pickup, in one table: the tag the content gives each, what taking one does, the
/// replacement the spawner makes, the number its label shows and the text that pops where it was
/// taken. A pickup's number travels in its object's name, as the takers read it.
/// </summary>
public sealed class PickupKind
{
    public static readonly PickupKind ScaleUp = new(GameTags.ScaleUp, "\u00D7", new Colour(92 / 255f, 230 / 255f, 130 / 255f),
        CarPickups.TakeScaleUp, (gifts, _) => gifts.CreateScaleUpGiftN());

    public static readonly PickupKind ScaleDown = new(GameTags.ScaleDown, "\u00F7", new Colour(1f, 120 / 255f, 100 / 255f),
        CarPickups.TakeScaleDown, (gifts, _) => gifts.CreateScaleDownGift());

    /// <summary>Taken by a ball of its size, not by a car (the ball's own hook); always one level up.</summary>
    public static readonly PickupKind BallGift = new(GameTags.BallGift, "+1", new Colour(1f, 214 / 255f, 70 / 255f),
        takenByCar: null, (gifts, n) => gifts.BallGift(n), popsNumber: false);

    public static IReadOnlyList<PickupKind> All { get; } = [ScaleUp, ScaleDown, BallGift];

    private readonly bool _popsNumber;

    private PickupKind(string tag, string pop, Colour popColour, Func<CarBehaviour, SceneObject, bool>? takenByCar,
        Func<GiftCreator, int, IEnumerator<Wait?>> replacement, bool popsNumber = true)
    {
        Tag = tag;
        Pop = pop;
        PopColour = popColour;
        TakenByCar = takenByCar;
        Replacement = replacement;
        _popsNumber = popsNumber;
    }

    public string Tag { get; }

    /// <summary>The sign of the text that pops where one is taken (with its label's number), or the whole text.</summary>
    public string Pop { get; }

    public Colour PopColour { get; }

    /// <summary>What a car does with one it meets: false when it leaves it where it is.</summary>
    internal Func<CarBehaviour, SceneObject, bool>? TakenByCar { get; }

    /// <summary>The spawner's routine that replaces one taken, given the number of the next.</summary>
    internal Func<GiftCreator, int, IEnumerator<Wait?>> Replacement { get; }

    /// <summary>The kind of a tag, or null for anything that is no pickup.</summary>
    public static PickupKind? OfTag(string tag)
    {
        foreach (var kind in All)
        {
            if (kind.Tag == tag)
            {
                return kind;
            }
        }
        return null;
    }

    /// <summary>What a pickup of this kind and number shows: 2 to the power of its number.</summary>
    public static string Label(int number) => GiftNumber.PowerOfTwoText(number);

    public string PopText(int number) => _popsNumber ? Pop + Label(number) : Pop;

    /// <summary>Says that one was taken, by the taker's behaviour, where it was.</summary>
    internal void Taken(Behaviour taker, int number, SceneObject pickup) =>
        taker.Runtime.Events.Raise(new PickupTaken(this, number, pickup.Transform.Position, taker.SceneObject));

    public override string ToString() => Tag;
}
