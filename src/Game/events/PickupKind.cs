/*
 * Tells a reader of PickupTaken whether its Number is a scale's power of two or a ball gift's
 * size.
 */
namespace ChainDerby.Game.events;

public enum PickupKind
{
    ScaleUp,
    ScaleDown,
    BallGift,
}
