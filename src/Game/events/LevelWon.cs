using ChainDerby.Game.level;

namespace ChainDerby.Game.events;

/// <summary>The last opponent is wrecked while play runs: the level is won, its panel follows.</summary>
public readonly record struct LevelWon(GameManager Level);
