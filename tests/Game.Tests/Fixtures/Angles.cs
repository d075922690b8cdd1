using System.Numerics;
using ChainDerby.Engine.Maths;

namespace ChainDerby.Game.Tests.Fixtures;

internal static class Angles
{
    /// <summary>Yaw of a rotation in -180..180, so that expectations read as turns left and right.</summary>
    public static float Yaw(Quaternion rotation)
    {
        float y = Rotation.ToAngles(rotation).Y;
        return y > 180f ? y - 360f : y;
    }

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float Between(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * 180f / MathF.PI;
}
