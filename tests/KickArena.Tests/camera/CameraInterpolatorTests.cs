/*
 * Pins the arithmetic of CameraInterpolator and of the CameraPosture helpers it relies on, without
 * a scene. Fades are added oldest first; one processing call takes the frame time off their
 * counters, asks the behaviour manager for their poses, and blends from the current pose through
 * them to the main pose. FixedBehaviour returns the pose stored in a FixedConfig and logs the pose
 * it was asked from, which lets the tests see the chain as well as the result. Most poses differ
 * only in X, so a blend can be followed as a single number.
 */
using System.Numerics;
using KickArena.Camera;
using KickArena.Platform.Mathematics;

namespace KickArena.Tests.Camera;

public class CameraInterpolatorTests
{
    private static readonly CameraPosture Current = At(0f);

    [Fact]
    public void ANewerShorterFadeShortensOlderOnesButTheyKeepTheTimeTheyHaveRun()
    {
        var interpolator = new CameraInterpolator(new CameraBehaviourManager(new FixedBehaviour()));
        var info = new FakeCameraInfo { DeltaTime = 0.1f };
        interpolator.AddInterpolate(new FixedConfig { Posture = At(1f) }, 1.0f);
        // Runs the first fade for 0.1 s, leaving 0.9 s of its 1 s.
        interpolator.ProcessingInterpolate(Current, At(9f), info, out _);

        interpolator.AddInterpolate(new FixedConfig { Posture = At(2f) }, 0.3f);
        // The 0.9 s left is cut to the new fade's 0.3 s. The total becomes the 0.1 s already run
        // plus 0.3 s, so 0.4 s, and the weight drops from 0.9 to 0.75 rather than jumping back to
        // 1.
        Assert.Equal(0.3f, interpolator.Containers[0].InterpolateCounter, 5);
        Assert.Equal(0.4f, interpolator.Containers[0].TotalTime, 5);

        info.DeltaTime = 1f / 60f;
        interpolator.ProcessingInterpolate(Current, At(9f), info, out _);
        // A weight is time left divided by total time, taken after this frame's time is
        // subtracted: 0.2833 / 0.4 = 0.708 for the older fade and 0.2833 / 0.3 = 0.944 for the
        // newer.
        Assert.Equal((0.3f - (1f / 60f)) / 0.4f, interpolator.Samples[0].Weight, 5);
        Assert.Equal((0.3f - (1f / 60f)) / 0.3f, interpolator.Samples[1].Weight, 5);

        // A longer fade after them leaves them as they are.
        interpolator.AddInterpolate(new FixedConfig { Posture = At(3f) }, 2f);
        // Only a shorter fade cuts the others: both have about 0.283 s left, well under 2 s.
        Assert.Equal(0.4f, interpolator.Containers[0].TotalTime, 5);

        // A fade of 0 ends every fade, itself included.
        interpolator.AddInterpolate(new FixedConfig(), 0f);
        Assert.Empty(interpolator.Containers);
    }

    [Fact]
    public void EachStepOfTheBlendMovesByTheProgressOfTheFadeLeadingIntoIt()
    {
        var interpolator = new CameraInterpolator(new CameraBehaviourManager(new FixedBehaviour()));
        var info = new FakeCameraInfo { DeltaTime = 0.25f };
        var first = new FixedConfig { Posture = At(10f) };
        var second = new FixedConfig { Posture = At(20f) };
        interpolator.AddInterpolate(first, 1f);
        interpolator.AddInterpolate(second, 1f);

        interpolator.ProcessingInterpolate(Current, At(40f), info, out var result);

        // Both weigh 0.75: current → 10 by 0.25 (2.5), → 20 by 0.25 (6.875), → 40 by 0.25.
        var expected = 6.875f + ((40f - 6.875f) * 0.25f);
        // In numbers, 6.875 + 33.125 × 0.25 = 15.156. The step into a pose uses one minus the
        // weight of the fade being left, and the last step, onto the main pose, uses the second
        // fade's.
        Assert.Equal(expected, result.Position.X, 4);

        // Each fade is evaluated from the pose the one before it gave, the first from the camera's.
        Assert.Equal(Current, first.SeenFrom[0]);
        // The second fade sees the first one's own pose, 10, and not the blended value of 2.5
        // reached at that point.
        Assert.Equal(At(10f), second.SeenFrom[0]);
    }

    [Fact]
    public void AFadeThatRunsOutOrCannotBePosedIsDroppedWithoutDisturbingTheOthers()
    {
        var interpolator = new CameraInterpolator(new CameraBehaviourManager(new FixedBehaviour()));
        // Fails makes FixedBehaviour.CanProcess return false, so this fade has no pose to give.
        var broken = new FixedConfig { Posture = At(10f), Fails = true };
        var after = new FixedConfig { Posture = At(20f) };
        interpolator.AddInterpolate(broken, 1f);
        interpolator.AddInterpolate(after, 1f);

        interpolator.ProcessingInterpolate(Current, At(40f), new FakeCameraInfo { DeltaTime = 0.5f }, out _);

        Assert.Single(interpolator.Containers);
        Assert.Same(after, interpolator.Containers[0].Config);
        // With the broken fade gone, the next one is evaluated from the camera's pose as if it had
        // been first.
        Assert.Equal(Current, after.SeenFrom[0]);

        // 0.5 s left: after one more 0.5 s frame it is at 0 and still sampled (weight 0); then it goes.
        interpolator.ProcessingInterpolate(Current, At(40f), new FakeCameraInfo { DeltaTime = 0.5f }, out var last);
        // A weight of 0 means full progress, so the blend lands on the main pose at 40. Removal
        // waits for the following frame, which keeps the arrival free of a jump.
        Assert.Equal(0f, interpolator.Samples[0].Weight);
        Assert.Equal(40f, last.Position.X);
        interpolator.ProcessingInterpolate(Current, At(40f), new FakeCameraInfo { DeltaTime = 0.01f }, out _);
        Assert.Empty(interpolator.Containers);
    }

    [Fact]
    public void WithoutFadesTheResultIsTheMainPoseWithItsRollRemoved()
    {
        var interpolator = new CameraInterpolator(new CameraBehaviourManager());
        var main = new CameraPosture(new Vector3(1f, 2f, 3f), MathUtil.Euler(30f, 45f, 20f), true, 4f);

        interpolator.ProcessingInterpolate(Current, main, new FakeCameraInfo(), out var result);

        Assert.Equal(main.Position, result.Position);
        Assert.True(result.Orthographic);
        Assert.Equal(4f, result.OrthographicSize);
        var euler = MathUtil.ToEuler(result.Rotation);
        Assert.Equal(30f, euler.X, 3);
        Assert.Equal(45f, euler.Y, 3);
        // DeltaAngle compares as angles, so a roll that comes back close to 360° still counts as
        // 0°.
        Assert.Equal(0f, MathUtil.DeltaAngle(0f, euler.Z), 3);
    }

    [Fact]
    public void PosesInterpolateWithTheProjectionOfTheTargetOnceTheBlendHasBegun()
    {
        var from = new CameraPosture(Vector3.Zero, Quaternion.Identity, false, 2f);
        var to = new CameraPosture(new Vector3(10f, 0f, 0f), MathUtil.Euler(0f, 90f, 0f), true, 6f);

        Assert.Equal(from, CameraPosture.Lerp(from, to, 0f));
        // A NaN progress is treated like 0, which keeps NaN out of the camera's position.
        Assert.Equal(from, CameraPosture.Lerp(from, to, float.NaN));
        Assert.Equal(to, CameraPosture.Lerp(from, to, 1.5f));
        var half = CameraPosture.Lerp(from, to, 0.5f);
        Assert.Equal(new Vector3(5f, 0f, 0f), half.Position);
        // The projection flag cannot be blended and takes the target's value as soon as progress
        // is above 0, while the size still moves evenly: halfway from 2 to 6 is 4.
        Assert.True(half.Orthographic);
        Assert.Equal(4f, half.OrthographicSize);
        Assert.Equal(45f, MathUtil.ToEuler(half.Rotation).Y, 3);

        // The first pose of all blends from the all-zero rotation straight onto the target.
        Assert.Equal(to.Rotation, CameraPosture.Lerp(default, to, 1f).Rotation);
        // The default posture holds an all-zero quaternion, which is no rotation and cannot be
        // normalised; it has to come back unchanged instead of turning into NaN.
        Assert.Equal(default, CameraPosture.RemoveTurnByZ(default));
    }

    private static CameraPosture At(float x) => new(new Vector3(x, 0f, 0f), Quaternion.Identity, false, 0f);
}
