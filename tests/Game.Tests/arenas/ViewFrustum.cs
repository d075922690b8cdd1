using System.Numerics;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Game.Tests.arenas;

/// <summary>Whether a point shows in a camera's picture: inside its view pyramid, between the clip planes.</summary>
internal static class ViewFrustum
{
    public static bool Contains(Camera camera, Vector2 screen, Vector3 point)
    {
        var local = Vector3.Transform(point - camera.Transform.Position, Quaternion.Inverse(camera.Transform.Rotation));
        if (local.Z <= camera.NearClip || local.Z >= camera.FarClip || screen.Y <= 0f)
        {
            return false;
        }
        // The field of view is the vertical one; the width follows the screen's shape.
        float up = MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * local.Z;
        return MathF.Abs(local.Y) <= up && MathF.Abs(local.X) <= up * screen.X / screen.Y;
    }
}
