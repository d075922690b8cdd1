using ChainDerby.Game.level;

namespace ChainDerby.Game.events;

/// <summary>The player's wreck has played out: the level is lost, its panel follows.</summary>
public readonly record struct LevelLost(GameManager Level);
