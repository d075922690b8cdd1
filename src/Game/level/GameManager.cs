using ChainDerby.Engine.Core;

namespace ChainDerby.Game.level;

public sealed class GameManager : Behaviour
{
    public bool gameIsStarted;
}
