using ChainDerby.Engine.Core;

namespace ChainDerby.Game.Tests.Fixtures;

/// <summary>A behaviour that only hosts routines, as the cars and balls do.</summary>
internal sealed class Host : Behaviour;
