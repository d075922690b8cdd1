namespace ChainDerby.Engine.Tests;
