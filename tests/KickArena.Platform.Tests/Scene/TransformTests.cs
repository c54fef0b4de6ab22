/*
 * Checks how world poses follow from local ones through the parent chain, and what reparenting
 * does to them. A test builds two objects, moves or reparents them, and compares world values
 * within a small tolerance. The transform version is compared for change alone, not for particular
 * numbers.
 */
using System.Numerics;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Testing;

namespace KickArena.Platform.Tests.Scene;

public sealed class TransformTests
{
    /// <summary>
    /// Rotations leave small rounding errors in floats, so points count as equal when less than
    /// 0.0001 apart.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void ChildFollowsParentTranslationRotationAndScale()
    {
        var host = new TestHost().Build(_ => { });
        var parent = host.Engine.CreateObject("P");
        var child = host.Engine.CreateObject("C", parent);
        child.LocalPosition = new Vector3(0, 0, 1);

        parent.Position = new Vector3(5, 0, 0);
        parent.Rotation = MathUtil.Yaw(90f);
        parent.LocalScale = new Vector3(2, 2, 2);

        // The local (0, 0, 1) is scaled to (0, 0, 2), turned by 90 degrees to (2, 0, 0), and moved
        // by 5 to (7, 0, 0).
        Near(new Vector3(7, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
        // The inverse turns the world offset (2, 0, 0) back to (0, 0, 2) and divides by the scale,
        // giving (0, 0, 1). Halving that and adding 0.5 leads to (0, 0, 1) again.
        Near(new Vector3(0, 0, 1), child.InverseTransformPoint(child.Position + new Vector3(2, 0, 0)) * 0.5f + new Vector3(0, 0, 0.5f));
        Assert.Equal(new Vector3(2, 2, 2), child.LossyScale);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseAndTheVersionMoves()
    {
        var host = new TestHost().Build(_ => { });
        var a = host.Engine.CreateObject("A");
        a.Position = new Vector3(3, 0, 0);
        a.Rotation = MathUtil.Yaw(45f);
        var b = host.Engine.CreateObject("B");
        b.Position = new Vector3(1, 1, 1);
        var version = b.TransformVersion;

        b.SetParent(a);
        Near(new Vector3(1, 1, 1), b.Position);
        Assert.NotEqual(version, b.TransformVersion);

        version = b.TransformVersion;
        // Nothing on b is set here, but its world pose moves with its parent, so its version has
        // to change as well.
        a.Position = new Vector3(4, 0, 0);
        Assert.NotEqual(version, b.TransformVersion);
        // The parent moved by 1 along X without turning, so b goes from X = 1 to X = 2.
        Near(new Vector3(2, 1, 1), b.Position);

        b.SetParent(null);
        Assert.Contains(host.Engine.Roots, r => ReferenceEquals(r, b));
        Assert.True(b.ActiveInHierarchy);
    }

    [Fact]
    public void AnObjectCannotBecomeItsOwnDescendant()
    {
        var host = new TestHost().Build(_ => { });
        var a = host.Engine.CreateObject("A");
        var b = host.Engine.CreateObject("B", a);
        // The move would close a loop of parents, and a walk up to the root would have no end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
