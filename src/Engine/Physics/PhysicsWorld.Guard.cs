using System.Numerics;
using ChainDerby.Engine.Core;

namespace ChainDerby.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Takes out of play (deactivates) each dynamic body whose pose or velocity is no longer finite,
    /// with one error line naming its object: one such body would otherwise poison the whole world.
    /// </summary>
    private void TakeOutNonFiniteBodies()
    {
        List<SceneObject>? broken = null;
        foreach (var entry in _bodies)
        {
            var body = entry.Body;
            var t = entry.Owner!.Transform;
            if (!IsFinite(body.Position.ToNumerics()) || !IsFinite(body.Velocity.ToNumerics()) || !IsFinite(body.AngularVelocity.ToNumerics())
                || !IsFinite(t.Position) || !IsFinite(t.Rotation.AsVector4()) || !IsFinite(t.WorldScale))
            {
                (broken ??= []).Add(entry.Owner.SceneObject);
            }
        }
        if (broken is null)
        {
            return;
        }
        foreach (var obj in broken)
        {
            _scene.Runtime.ErrorOutput.WriteLine($"error in physics: body '{obj.Path}' has a pose or velocity that is not a finite number; it is taken out of play");
            obj.Active = false;
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(Vector4 v) => IsFinite(new Vector3(v.X, v.Y, v.Z)) && float.IsFinite(v.W);
}
