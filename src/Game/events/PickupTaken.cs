using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Game.pickups;

namespace ChainDerby.Game.events;

/// <summary>
/// A pickup was taken: its kind, the number it is named with (a scale pickup's power of two, a
/// ball gift's size), where it was and who took it (a car, or the ball that struck a gift).
/// </summary>
public readonly record struct PickupTaken(PickupKind Kind, int Number, Vector3 Position, SceneObject Taker);
