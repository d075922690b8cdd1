using ChainDerby.Engine.Core;

namespace ChainDerby.Game.camera;

public sealed class CamCam : Behaviour
{
}
