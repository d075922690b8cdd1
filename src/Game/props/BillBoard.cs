using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;

namespace ChainDerby.Game.props;

/// <summary>Keeps its object turned the way the camera looks, roll included, so labels read face-on.</summary>
public sealed class BillBoard : Behaviour
{
    public Transform? cam;

    protected override void OnCreate() => cam = Scene!.MainCamera?.Transform;

    protected override void OnFrame()
    {
        if (cam is null)
        {
            return;
        }
        var camRotation = cam.Rotation;
        var p = Transform.Position;
        var forward = Rotation.Forward(camRotation);
        var up = Rotation.Up(camRotation);
        Transform.Rotation = Rotation.Facing(p + forward - p, up);
    }
}
