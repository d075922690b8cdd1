/*
 * Fixes the conventions that code using rotations relies on: angles in degrees, read back from 0
 * up to 360, and applied in the order z, x, y. It also covers facing, slerp and approximate
 * equality. Quaternions q and -q are the same rotation, so comparisons go through NearlyEqual or
 * the size of the dot product where the sign may differ.
 */
using System.Numerics;
using ChainDerby.Engine.Maths;

namespace ChainDerby.Engine.Tests.Maths;

public class RotationTests
{
    /// <summary>
    /// Pairs of angles given and angles read back. A pitch past 90 comes back as its equivalent
    /// below 90 with yaw and roll turned by 180, so (100, 0, 0) reads as (80, 180, 180).
    /// </summary>
    public static TheoryData<Vector3, Vector3> EulerReadBack => new()
    {
        { new(-1, 0, 0), new(359, 0, 0) },
        { new(30, 0, 0), new(30, 0, 0) },
        { new(0, -90, 0), new(0, 270, 0) },
        { new(10, 20, 30), new(10, 20, 30) },
        { new(100, 0, 0), new(80, 180, 180) },
        { new(0, 400, 0), new(0, 40, 0) },
        { new(-30, 45, -10), new(330, 45, 350) },
    };

    [Theory]
    [MemberData(nameof(EulerReadBack))]
    public void Euler_ReadsBackInZeroTo360(Vector3 given, Vector3 expected)
    {
        var read = Rotation.ToAngles(Rotation.FromAngles(given));
        for (int axis = 0; axis < 3; axis++)
        {
            float delta = MathF.Abs(read[axis] - expected[axis]);
            // Takes the shorter way round the circle: 359.9995 read against an expected 0 has a
            // delta of 359.9995, but 360 minus that is 0.0005 and passes.
            Assert.True(MathF.Min(delta, 360 - delta) < 1e-3f, $"axis {axis}: read {read}, expected {expected}");
            Assert.InRange(read[axis], 0f, 359.9999f);
        }
    }

    [Fact]
    public void Euler_AtNinetyPitch_ReadsZeroRoll()
    {
        // At a pitch of 90 yaw and roll turn about the same line, so the 30 degrees of roll cannot
        // be told from yaw.
        var read = Rotation.ToAngles(Rotation.FromAngles(90, 0, 30));
        Assert.Equal(90f, read.X, 3);
        Assert.Equal(0f, read.Z, 3);
        // The roll folds into the yaw: the same rotation (possibly the negated quaternion).
        Assert.True(MathF.Abs(Quaternion.Dot(Rotation.FromAngles(read), Rotation.FromAngles(90, 0, 30))) > Rotation.EqualityThreshold);
    }

    [Fact]
    public void Euler_ConventionsOfAxes()
    {
        // A positive x angle tips the nose down: 30 degrees gives a forward of about (0, -0.5,
        // 0.866).
        var pitchedDown = Rotation.Forward(Rotation.FromAngles(30, 0, 0));
        Assert.True(pitchedDown.Y < -0.49f && pitchedDown.Z > 0.86f);

        var yawRight = Rotation.Forward(Rotation.FromAngles(0, 90, 0));
        Assert.Equal(1f, yawRight.X, 5);

        // z first, then x, then y.
        var q = Rotation.FromAngles(20, 40, 60);
        // In a quaternion product the rightmost factor acts first, so z stands last here.
        var composed = Rotation.FromAxisAngle(40, Vector3.UnitY) * Rotation.FromAxisAngle(20, Vector3.UnitX) * Rotation.FromAxisAngle(60, Vector3.UnitZ);
        Assert.True(Rotation.NearlyEqual(q, composed));

        var r = Rotation.FromAngles(13, 70, -25);
        Assert.Equal(Vector3.Cross(Rotation.Up(r), Rotation.Forward(r)), Rotation.Right(r), new Vector3Comparer(1e-5f));
    }

    [Fact]
    public void Slerp_ClampsItsFraction_AndConvergesOnTheTarget()
    {
        var from = Rotation.FromAngles(0, 10, 0);
        var to = Rotation.FromAngles(0, 80, 0);
        Assert.Equal(from, Rotation.Slerp(from, to, -1f));
        Assert.Equal(to, Rotation.Slerp(from, to, 2f));

        // The short way round even when the start is the negated quaternion.
        var q = -from;
        int steps = 0;
        // Each step leaves nine tenths of the remaining angle, so 70 degrees shrinks to the
        // equality limit in some 50 to 60 steps. The cap ends the loop if it never converges, and
        // the range check below then fails.
        while (!Rotation.NearlyEqual(q, to) && steps < 10_000)
        {
            q = Rotation.Slerp(q, to, 0.1f);
            steps++;
        }
        Assert.InRange(steps, 1, 200);
    }

    [Fact]
    public void Facing_PutsZAlongForward_AndXAlongUpCrossForward()
    {
        var q = Rotation.Facing(new Vector3(1, 0, 1), Vector3.UnitY);
        var comparer = new Vector3Comparer(1e-5f);
        Assert.Equal(Vector3.Normalize(new Vector3(1, 0, 1)), Rotation.Forward(q), comparer);
        // Up × forward for (0, 1, 0) and (1, 0, 1) is (1, 0, -1), which fixes the handedness.
        Assert.Equal(Vector3.Normalize(new Vector3(1, 0, -1)), Rotation.Right(q), comparer);
        // A zero direction has no heading, and gives the identity rather than NaN.
        Assert.Equal(Quaternion.Identity, Rotation.Facing(Vector3.Zero, Vector3.UnitY));
        // With forward opposite to up their cross product is zero, so the right axis is open and
        // only forward is checked.
        Assert.Equal(-Vector3.UnitY, Rotation.Forward(Rotation.Facing(-Vector3.UnitY, Vector3.UnitY)), comparer);
    }

    [Fact]
    public void NearlyEqual_UsesTheDotProductThreshold()
    {
        var a = Rotation.FromAngles(0, 0, 0);
        // The dot product is the cosine of half the angle between them: 0.1 degrees is about 4e-7
        // short of 1 and 0.3 degrees about 3.4e-6, and the threshold must fall between.
        Assert.True(Rotation.NearlyEqual(a, Rotation.FromAngles(0, 0.1f, 0)));
        Assert.False(Rotation.NearlyEqual(a, Rotation.FromAngles(0, 0.3f, 0)));
    }
}
