namespace ChainDerby.Game.events;

/// <summary>What struck a car.</summary>
public enum HitKind
{
    Ball,
    Car,
    Wall,
}
