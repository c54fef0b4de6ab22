/*
 * Pins down the rotation conventions of MathUtil, the limits of its stepping helpers and the
 * behaviour of the seeded random service. Angles are in degrees, forward is +Z, right is +X and up
 * is +Y. Rotations are checked by the vectors they turn or by the angle between two quaternions,
 * since different numbers can describe the same rotation.
 */
using System.Numerics;
using KickArena.Platform.Mathematics;

namespace KickArena.Platform.Tests.Mathematics;

public sealed class MathUtilTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void PositiveYawTurnsForwardTowardRight()
    {
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0, 90, 0)));
        Assert.Equal(90f, MathUtil.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(-90f, MathUtil.SignedAngle(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(180f, MathUtil.Angle(Vector3.UnitZ, -Vector3.UnitZ), 3);
    }

    [Fact]
    public void PositivePitchLooksDown()
    {
        // At a pitch of 30 the turned forward vector has a Y of about -0.5.
        var look = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(30, 0, 0));
        Assert.True(look.Y < 0f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(45f, 200f, 10f)]
    [InlineData(350f, 90f, 270f)]
    [InlineData(89f, 123f, 0f)]
    [InlineData(90f, 30f, 0f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        // The angles may come back as another triple, such as -10 for 350, and at a pitch of 90
        // yaw and roll turn about the same axis, so the rotations are compared instead.
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        Assert.True(MathUtil.AngleBetween(q, back) < 0.05f, $"{MathUtil.ToEuler(q)}");
    }

    [Fact]
    public void EulerComposesYawOfPitchOfRoll()
    {
        var q = MathUtil.Euler(20, 30, 40);
        // In a quaternion product the right-hand factor acts first: roll, then pitch, then yaw.
        var expected = MathUtil.Yaw(30) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20 * MathUtil.Deg2Rad) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 40 * MathUtil.Deg2Rad);
        Assert.True(MathUtil.AngleBetween(q, expected) < 0.01f);
    }

    [Fact]
    public void LookRotationPointsForwardWithUpKept()
    {
        var q = MathUtil.LookRotation(new Vector3(1, 0, 1));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        Assert.Equal(45f, MathUtil.YawOf(q), 3);
    }

    [Fact]
    public void MoveTowardsNeverOvershoots()
    {
        Assert.Equal(new Vector3(1, 0, 0), MathUtil.MoveTowards(Vector3.Zero, new Vector3(10, 0, 0), 1f));
        Assert.Equal(new Vector3(10, 0, 0), MathUtil.MoveTowards(new Vector3(9.5f, 0, 0), new Vector3(10, 0, 0), 1f));
        Assert.Equal(5f, MathUtil.MoveTowards(4f, 5f, 2f));
        // The short way from 350 to 10 crosses 360, so the full 20 degrees land exactly on the
        // target; Wrap360 makes 370 and 10 equal.
        Assert.Equal(350f + 20f - 360f, MathUtil.Wrap360(MathUtil.MoveTowardsAngle(350f, 10f, 20f)), 3);
    }

    [Fact]
    public void RandomIsReproducibleAndStaysInRange()
    {
        var a = new KickArena.Platform.Core.RandomService(42);
        var b = new KickArena.Platform.Core.RandomService(42);
        var seen = new bool[5];
        for (var i = 0; i < 1000; i++)
        {
            // The upper bound is exclusive for integers: a 5 would fall outside the five-element
            // array.
            var v = a.Range(0, 5);
            Assert.Equal(v, b.Range(0, 5));
            seen[v] = true;
            var f = a.Range(-1f, 1f);
            // b has to make the same draw, or the two sequences would drift apart.
            b.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }

        Assert.All(seen, Assert.True);
        Assert.Equal(3, a.Range(3, 3));
    }
}
