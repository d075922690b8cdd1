using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Game.cars;

namespace ChainDerby.Game.events;

/// <summary>
/// A car took a hit that counts in play: what struck it (the ball's, the other car's or the wall's
/// object), how hard (the relative speed), where (the first contact point) and the health it
/// cost (0 for walls). A crash of two cars is one hit for each.
/// </summary>
public readonly record struct CarHit(CarBehaviour Car, SceneObject By, HitKind Kind, float Speed, Vector3 Point, float Damage);
