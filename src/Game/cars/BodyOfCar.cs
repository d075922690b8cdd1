using ChainDerby.Engine.Core;

namespace ChainDerby.Game.cars;

public sealed class BodyOfCar : Behaviour
{
}
