using ChainDerby.Engine.Core;

namespace ChainDerby.Game.deform;

public sealed class MeshDeformer : Behaviour
{
}
