using System.Numerics;

namespace ChainDerby.Engine.Maths;

/// <summary>
/// Rotation conventions of the engine: x right, y up, z forward; Euler angles in degrees applied
/// z first, then x, then y (q = qy * qx * qz) and read back in [0, 360).
/// </summary>
public static class Rotation
{
    internal const float EqualityThreshold = 0.999999f;

    internal static Quaternion Identity => Quaternion.Identity;

    internal static Quaternion FromAxisAngle(float degrees, Vector3 axis) =>
        Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);

    public static Quaternion FromAngles(float x, float y, float z) =>
        Quaternion.Normalize(FromAxisAngle(y, Vector3.UnitY) * FromAxisAngle(x, Vector3.UnitX) * FromAxisAngle(z, Vector3.UnitZ));

    public static Quaternion FromAngles(Vector3 degrees) => FromAngles(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// Euler angles of q, each in [0, 360); x is taken from [-90, 90], and at x = ±90 z reads 0.
    /// The cars rebuild their heading from the y read here every step, so the ranges matter.
    /// </summary>
    internal static Vector3 ToAngles(Quaternion q)
    {
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        double n = x * x + y * y + z * z + w * w;
        if (n < 1e-12)
        {
            return Vector3.Zero;
        }
        double s = 2.0 / n;
        // Rotation matrix elements (column-vector convention, r[row][col]).
        double r00 = 1 - s * (y * y + z * z);
        double r10 = s * (x * y + w * z);
        double r11 = 1 - s * (x * x + z * z);
        double r12 = s * (y * z - w * x);
        double r02 = s * (x * z + w * y);
        double r22 = 1 - s * (x * x + y * y);
        double r20 = s * (x * z - w * y);

        double sinX = Math.Clamp(-r12, -1.0, 1.0);
        double ex, ey, ez;
        if (Math.Abs(sinX) > 0.9999995)
        {
            ex = sinX > 0 ? 90.0 : -90.0;
            ez = 0.0;
            ey = Math.Atan2(-r20, r00) * 180.0 / Math.PI;
        }
        else
        {
            ex = Math.Asin(sinX) * 180.0 / Math.PI;
            ey = Math.Atan2(r02, r22) * 180.0 / Math.PI;
            ez = Math.Atan2(r10, r11) * 180.0 / Math.PI;
        }
        return new Vector3(WrapDegrees(ex), WrapDegrees(ey), WrapDegrees(ez));
    }

    /// <summary>An angle in degrees wrapped into [0, 360).</summary>
    internal static float WrapDegrees(double degrees)
    {
        double a = degrees % 360.0;
        if (a < 0)
        {
            a += 360.0;
        }
        var f = (float)a + 0f;
        return f >= 360f ? 0f : f;
    }

    public static bool NearlyEqual(Quaternion a, Quaternion b) => Quaternion.Dot(a, b) > EqualityThreshold;

    /// <summary>
    /// Spherical interpolation with t clamped to 0..1, taking the short way so that repeated
    /// steps converge on the target itself.
    /// </summary>
    public static Quaternion Slerp(Quaternion from, Quaternion to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float dot = Quaternion.Dot(from, to);
        if (dot < 0f)
        {
            from = -from;
            dot = -dot;
        }
        float wFrom, wTo;
        if (dot > 0.9995f)
        {
            wFrom = 1f - t;
            wTo = t;
        }
        else
        {
            float theta = MathF.Acos(dot);
            float sinTheta = MathF.Sin(theta);
            wFrom = MathF.Sin((1f - t) * theta) / sinTheta;
            wTo = MathF.Sin(t * theta) / sinTheta;
        }
        var q = new Quaternion(
            wFrom * from.X + wTo * to.X,
            wFrom * from.Y + wTo * to.Y,
            wFrom * from.Z + wTo * to.Z,
            wFrom * from.W + wTo * to.W);
        return Quaternion.Normalize(q);
    }

    /// <summary>+z along forward, +x along cross(up, forward); the identity for a zero forward.</summary>
    public static Quaternion Facing(Vector3 forward, Vector3 up)
    {
        var f = Vectors.Normalized(forward);
        if (f == Vector3.Zero)
        {
            return Quaternion.Identity;
        }
        var x = Vector3.Cross(up, f);
        if (x.LengthSquared() < 1e-12f)
        {
            // Forward along up: any right-hand axis perpendicular to forward will do.
            x = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
            x = Vector3.Cross(f, x);
        }
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(f, x);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Vector3 Forward(Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);
    internal static Vector3 Right(Quaternion q) => Vector3.Transform(Vector3.UnitX, q);
    public static Vector3 Up(Quaternion q) => Vector3.Transform(Vector3.UnitY, q);
}
