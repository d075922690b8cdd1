using ChainDerby.Engine.Core;

namespace ChainDerby.Game.ball;

public sealed class GiftCreator : Behaviour
{
}
