namespace ChainDerby.Game.Tests;
