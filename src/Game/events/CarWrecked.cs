using System.Numerics;
using ChainDerby.Game.cars;

namespace ChainDerby.Game.events;

/// <summary>A car's health ran out: its wreck starts where it is.</summary>
public readonly record struct CarWrecked(CarBehaviour Car, Vector3 Position);
