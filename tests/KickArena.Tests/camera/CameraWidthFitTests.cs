using System.Numerics;
using KickArena.Camera;

namespace KickArena.Tests.Camera;

public sealed class CameraWidthFitTests
{
    /// <summary>The half width of ground a 16:9 window shows across the target, 12 units along a view of 60 degrees.</summary>
    private static readonly float s_halfAcross = 12f * MathF.Tan(30f * MathF.PI / 180f) * 16f / 9f;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 720)]
    [InlineData(480, 700)]
    [InlineData(400, 700)]
    public void ATallWindowSeesAsMuchGroundAcrossTheTargetAsAWideOne(int width, int height)
    {
        using var rig = new CameraRig();
        var fit = rig.Manager.SceneObject.AddComponent<CameraWidthFit>();
        fit.camera = rig.Camera;
        rig.Camera.SetPixelSize(width, height);
        rig.Manager.SetConfig(rig.Follow(12f), 0f);

        // Several frames: the pull-back is laid over each pose, never onto the last one.
        rig.Host.Step(30);

        var target = rig.Target.Position;
        var centre = rig.Camera.WorldToViewportPoint(target);
        Assert.Equal(0.5f, centre.X, 3);
        Assert.Equal(0.5f, centre.Y, 3);
        var right = rig.Camera.WorldToViewportPoint(target + new Vector3(s_halfAcross, 0f, 0f));
        var left = rig.Camera.WorldToViewportPoint(target - new Vector3(s_halfAcross, 0f, 0f));
        Assert.Equal(1f, right.X, 3);
        Assert.Equal(0f, left.X, 3);
        Assert.Equal(width * 9 >= height * 16 ? 1f : 16f / 9f * height / width, fit.PullBackFor(rig.Camera.Aspect), 4);
    }

    [Fact]
    public void AWideWindowKeepsThePoseAndAVeryNarrowOneIsHeldToTheLimit()
    {
        using var rig = new CameraRig();
        var fit = rig.Manager.SceneObject.AddComponent<CameraWidthFit>();
        fit.camera = rig.Camera;
        rig.Camera.SetPixelSize(2560, 1080);
        rig.Manager.SetConfig(rig.Follow(12f), 0f);
        rig.Host.Step();
        Assert.Equal(0f, Vector3.Distance(rig.Goal(12f), rig.CameraObject.Position), 4);

        // A strip of a window (1:4): drawn back no more than four times its distance.
        rig.Camera.SetPixelSize(200, 800);
        rig.Host.Step();
        Assert.Equal(0f, Vector3.Distance(rig.Goal(48f), rig.CameraObject.Position), 3);
        foreach (var aspect in (float[])[0f, -1f, float.NaN, float.PositiveInfinity])
        {
            Assert.Equal(1f, fit.PullBackFor(aspect));
        }
    }
}
