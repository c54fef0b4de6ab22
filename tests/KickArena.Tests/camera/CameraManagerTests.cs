/*
 * Drives CameraManager through a running scene, frame by frame, using CameraRig. SetConfig with a
 * time of 0 switches at once and forgets the applied pose; with a longer time it leaves a request
 * that the next frame adopts, turning the configuration in force into a fade. Host.Step then
 * applies the pose, so the order of SetConfig and Step decides what a test sees. Expected
 * positions come from CameraRig.Goal, and the interpolator's containers are read directly to tell
 * a running fade from a finished one.
 */
using System.Numerics;
using KickArena.Camera;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Testing;

namespace KickArena.Tests.Camera;

public class CameraManagerTests
{
    /// <summary>
    /// The frame time Host.Step uses when given none, needed to work out how far one frame's glide
    /// goes.
    /// </summary>
    private const float Dt = TestHost.DefaultDelta;

    [Fact]
    public void NothingMovesTheCameraUntilAConfigurationIsSet()
    {
        using var rig = new CameraRig();
        rig.CameraObject.Position = new Vector3(1f, 2f, 3f);

        rig.Host.Step(3);

        Assert.Equal(new Vector3(1f, 2f, 3f), rig.CameraObject.Position);
        // HasPosture stays false until a pose has been applied; moving the camera object by hand
        // does not count.
        Assert.False(rig.Manager.CameraInfo.HasPosture);
    }

    [Fact]
    public void TheFirstPoseJumpsToTheGoalAndLaterPosesGlideTowardTheMovingTargetAtTheAuthoredSpeed()
    {
        using var rig = new CameraRig();
        rig.Manager.SetConfig(rig.Follow(12f), 0f);

        rig.Host.Step();
        // With the target at (10, 0, 20), an offset of 12 and a tilt of 60°, the goal is about
        // (10, 10.39, 14).
        AssertNear(rig.Goal(12f), rig.CameraObject.Position);
        Assert.True(rig.Manager.CameraInfo.HasPosture);

        // Looking along the tilt, never rolled: +x stays screen right.
        var forward = rig.CameraObject.Forward;
        AssertNear(Vector3.Normalize(rig.Target.Position - rig.Goal(12f)), forward);
        Assert.Equal(0f, rig.CameraObject.Right.Y, 5);

        // A target faster than the glide leaves the camera trailing by speed × dt a frame.
        var before = rig.CameraObject.Position;
        rig.Target.Position += new Vector3(3f, 0f, 0f);
        rig.Host.Step();
        Assert.Equal(CameraRig.Speed * Dt, Vector3.Distance(before, rig.CameraObject.Position), 4);

        // The camera trails by just under 3 units and closes 5 × dt a frame, about 0.083 at 60
        // frames a second. That takes some 35 frames, inside the limit of 60.
        rig.Host.StepUntil(() => Vector3.Distance(rig.CameraObject.Position, rig.Goal(12f)) < 1e-4f, maxFrames: 60);
    }

    [Fact]
    public void AnImmediateSwitchDropsEveryFadeAndPlacesTheNextPoseStraightAtItsGoal()
    {
        using var rig = new CameraRig();
        rig.Manager.SetConfig(rig.Follow(12f), 0f);
        rig.Host.Step();
        rig.Manager.SetConfig(rig.Follow(30f, first: false), 0.5f);
        rig.Host.Step(2);
        // Makes sure a fade is really running, or the check after the immediate switch would prove
        // nothing.
        Assert.Single(rig.Manager.cameraInterpolator!.Containers);

        rig.Manager.SetConfig(rig.Follow(20f, 45f, first: false), 0f);
        // SetConfig itself clears the pose and the fades, before any frame runs. The configuration
        // is passed with first: false, so the jump below does not rely on the caller marking it as
        // a first pose.
        Assert.False(rig.Manager.CameraInfo.HasPosture);
        Assert.Empty(rig.Manager.cameraInterpolator.Containers);

        rig.Host.Step();
        AssertNear(rig.Goal(20f, 45f), rig.CameraObject.Position);
    }

    [Fact]
    public void ABlendedRequestRightAfterAnImmediateOneGoesStraightToItsGoalWithoutAFade()
    {
        using var rig = new CameraRig();
        rig.Manager.SetConfig(rig.Follow(12f), 0f);
        // There is no Step between the two calls, which is the point: the first configuration is
        // in force but has never posed the camera.
        rig.Manager.SetConfig(rig.Follow(30f, first: false), 0.5f);

        rig.Host.Step();

        // No pose had been applied since the immediate switch: nothing was on screen to fade from.
        Assert.Empty(rig.Manager.cameraInterpolator!.Containers);
        AssertNear(rig.Goal(30f), rig.CameraObject.Position);
    }

    [Fact]
    public void OfSeveralBlendedRequestsInOneFrameOnlyTheLastIsAdopted()
    {
        using var rig = new CameraRig();
        rig.Manager.SetConfig(rig.Follow(12f), 0f);
        rig.Host.Step();

        rig.Manager.SetConfig(rig.Follow(30f, first: false), 0.5f);
        // Replaces the waiting request for 30 before a frame could adopt it.
        rig.Manager.SetConfig(rig.Follow(20f, first: false), 0.5f);
        rig.Host.Step();

        Assert.Equal(20f, rig.Manager.GetCurrentConfig<DefaultPerspectiveCameraConfig>().Offset);
        Assert.Single(rig.Manager.cameraInterpolator!.Containers);
        // The fade comes from 12, the configuration last in force. The skipped 30 leaves no trace,
        // neither as the current configuration nor as a fade.
        Assert.Equal(12f, ((DefaultPerspectiveCameraConfig)rig.Manager.cameraInterpolator.Containers[0].Config).Offset);
    }

    [Fact]
    public void ABlendedSwitchLeavesTheOldPoseGraduallyAndEndsExactlyOnTheNewOne()
    {
        using var rig = new CameraRig();
        // A very high speed keeps the follow's own glide from setting the pace, so the distances
        // measured below show the fade.
        rig.Perspective.speed = 1000f;
        rig.Manager.SetConfig(rig.Follow(12f, 60f), 0f);
        rig.Host.Step();
        var start = rig.CameraObject.Position;
        var startRotation = rig.CameraObject.Rotation;

        rig.Manager.SetConfig(rig.Follow(30f, 40f, first: false), 0.5f);
        var goal = rig.Goal(30f, 40f);
        var distances = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            rig.Host.Step();
            distances.Add(Vector3.Distance(rig.CameraObject.Position, goal));
        }

        // The first blended frame is within a few percent of the old pose.
        Assert.True(distances[0] > 0.9f * Vector3.Distance(start, goal), $"first step went {distances[0]} of {Vector3.Distance(start, goal)}");
        for (var i = 1; i < distances.Count; i++)
        {
            // The small allowance absorbs float rounding once the camera is almost at the goal.
            Assert.True(distances[i] <= distances[i - 1] + 1e-4f, $"frame {i} moved away from the goal");
        }

        // 0.5 s is 30 frames: the fade has run out and the camera sits on the new goal, rolled nowhere.
        rig.Host.Step();
        // The extra step matters: a fade whose counter has just reached 0 is still sampled in that
        // frame and is removed only in the next.
        Assert.Empty(rig.Manager.cameraInterpolator!.Containers);
        AssertNear(goal, rig.CameraObject.Position);
        Assert.True(MathUtil.AngleBetween(MathUtil.Euler(40f, 0f, 0f), rig.CameraObject.Rotation) < 0.1f);
        // The tilt goes from 60° to 40°, a turn of 20°, so a camera that moved without turning
        // would fail here.
        Assert.True(MathUtil.AngleBetween(startRotation, rig.CameraObject.Rotation) > 19f);
    }

    [Fact]
    public void FrozenTimeHoldsFadesAndTheGlideButAnImmediateSwitchStillApplies()
    {
        using var rig = new CameraRig();
        rig.Manager.SetConfig(rig.Follow(12f), 0f);
        rig.Host.Step();
        rig.Manager.SetConfig(rig.Follow(30f, 40f, first: false), 0.5f);
        rig.Host.Step(5);
        var counter = rig.Manager.cameraInterpolator!.Containers[0].InterpolateCounter;
        var position = rig.CameraObject.Position;

        rig.Host.Engine.Time.TimeScale = 0f;
        // Moving the target gives the glide something to follow; without it an unchanged position
        // would prove nothing about frozen time.
        rig.Target.Position += new Vector3(4f, 0f, 0f);
        rig.Host.Step(10);
        // Exact equality is meant: with a time scale of 0 no time at all may come off the counter.
        Assert.Equal(counter, rig.Manager.cameraInterpolator.Containers[0].InterpolateCounter);
        Assert.Equal(position, rig.CameraObject.Position);

        rig.Manager.SetConfig(rig.Follow(15f, 50f, first: false), 0f);
        rig.Host.Step();
        // An immediate switch places the camera without using frame time, so it works while the
        // game is paused.
        AssertNear(rig.Goal(15f, 50f), rig.CameraObject.Position);
    }

    [Fact]
    public void RequestsNoBehaviourHandlesAreIgnored()
    {
        using var rig = new CameraRig();
        // Leaves only the simple follow, so no behaviour accepts the perspective configurations
        // sent next, one by the immediate path and one by the blended path.
        rig.Manager.cameraBehaviourManager = new CameraBehaviourManager(new DefaultCameraBehaviour());
        rig.Manager.SetConfig(rig.Follow(12f), 0f);
        rig.Manager.SetConfig(rig.Follow(12f), 0.4f);
        rig.CameraObject.Position = Vector3.One;

        rig.Host.Step(2);

        Assert.Equal(Vector3.One, rig.CameraObject.Position);
        // An offset of 0 shows a fresh configuration was handed out: neither request was kept as
        // waiting or in force.
        Assert.Equal(0f, rig.Manager.GetCurrentConfig<DefaultPerspectiveCameraConfig>().Offset);
    }

    [Fact]
    public void AFollowWhoseTargetIsGoneLeavesTheCameraAndItsFadesWhereTheyAre()
    {
        using var rig = new CameraRig();
        rig.Manager.SetConfig(rig.Follow(12f), 0f);
        rig.Host.Step();
        rig.Manager.SetConfig(rig.Follow(30f, first: false), 0.5f);
        rig.Host.Step(3);
        var position = rig.CameraObject.Position;
        var counter = rig.Manager.cameraInterpolator!.Containers[0].InterpolateCounter;

        rig.Host.Engine.DestroyImmediate(rig.Target);
        rig.Host.Step(5);

        Assert.Equal(position, rig.CameraObject.Position);
        // Time did run for these five frames. When the main pose cannot be computed, the fades
        // must not be used up either.
        Assert.Equal(counter, rig.Manager.cameraInterpolator.Containers[0].InterpolateCounter);
    }

    [Fact]
    public void ConfigurationsAreHandedOutAndTakenInAsPrivateCopies()
    {
        using var rig = new CameraRig();
        var config = rig.Follow(12f);
        rig.Manager.SetConfig(config, 0f);
        // Changes the caller's object after it was handed in; the manager must keep 12.
        config.Offset = 99f;

        var copy = rig.Manager.GetCurrentConfig<DefaultPerspectiveCameraConfig>();
        Assert.Equal(12f, copy.Offset);
        // The copy is shallow where the target is concerned: it refers to the same scene object,
        // which a follow needs.
        Assert.Same(rig.Target, copy.Target);
        copy.Offset = 50f;
        Assert.Equal(12f, rig.Manager.GetCurrentConfig<DefaultPerspectiveCameraConfig>().Offset);

        // A waiting request is the one handed out; a type neither waiting nor in force comes fresh.
        rig.Manager.SetConfig(rig.Follow(20f), 0.3f);
        Assert.Equal(20f, rig.Manager.GetCurrentConfig<DefaultPerspectiveCameraConfig>().Offset);
        var simple = rig.Manager.GetCurrentConfig<DefaultCameraConfig>();
        Assert.Null(simple.Target);
        Assert.False(simple.FirstProcessing);
    }

    /// <summary>
    /// An unrotated camera at the origin looks along +z. The rows are a point ahead, one behind,
    /// one far to the side, and the camera's own position, whose depth of 0 counts as outside.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, -10f, false)]
    [InlineData(1000f, 0f, 10f, false)]
    [InlineData(0f, 0f, 0f, false)]
    public void OnlyPointsStrictlyInsideTheViewAndInFrontCountAsOnScreen(float x, float y, float z, bool expected)
    {
        using var rig = new CameraRig();
        rig.CameraObject.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);

        Assert.Equal(expected, rig.Manager.CheckInCameraFrustum(new Vector3(x, y, z)));
    }

    [Fact]
    public void APointOnTheViewsEdgeIsOffScreen()
    {
        using var rig = new CameraRig();
        rig.Camera.Orthographic = true;
        rig.Camera.OrthographicSize = 5f;
        rig.CameraObject.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);

        Assert.True(rig.Manager.CheckInCameraFrustum(new Vector3(0f, 4.99f, 1f)));
        // OrthographicSize is half the view's height, so y = 5 lies exactly on the top edge. The
        // test is strict, and the edge itself is outside.
        Assert.False(rig.Manager.CheckInCameraFrustum(new Vector3(0f, 5f, 1f)));
    }

    [Fact]
    public void TheScreenShiftFollowsTheWindowWhenItIsResized()
    {
        using var rig = new CameraRig();
        var config = rig.Follow(12f, 50f);
        // At 1280 × 720 this adds 0.2 × 106.67° × 0.5 = 10.67° of pitch, giving about 60.67°.
        config.ScreenOffset = new Vector2(0.2f, 0f);
        rig.Manager.SetConfig(config, 0f);
        rig.Host.Step();

        // The horizontal shift is scaled by the view's width: on 16:9 that is 60° × 16/9.
        Assert.Equal(50f + (0.2f * 60f * 16f / 9f * 0.5f), MathUtil.ToEuler(rig.CameraObject.Rotation).X, 3);

        // Portrait of aspect 0.5: 60° spans the width, so the extra pitch is 0.2 × 60 × 0.5.
        rig.Camera.SetPixelSize(360, 720);
        // No new SetConfig is made: the shift has to be worked out again each frame from the
        // camera's present aspect.
        rig.Host.Step();
        Assert.Equal(56f, MathUtil.ToEuler(rig.CameraObject.Rotation).X, 3);
    }

    [Fact]
    public void AFollowWithABlendInProgressAllocatesNothingPerFrame()
    {
        using var rig = new CameraRig();
        rig.Manager.SetConfig(rig.Follow(12f), 0f);
        rig.Host.Step();
        // Ten seconds is far longer than the measured run, so the fade cannot end partway and make
        // the later frames cheaper.
        rig.Manager.SetConfig(rig.Follow(30f, first: false), 10f);
        // Gets the adoption of the request out of the way, so that what it allocates is not
        // counted as a per-frame cost.
        rig.Host.Step(2);

        var bytes = AllocationProbe.SteadyBytes(() =>
        {
            rig.Target.Position += new Vector3(0.01f, 0f, 0f);
            rig.Host.Step();
        }, repetitions: 20);

        Assert.Equal(0, bytes);
        // Confirms that the measured frames did include a blend.
        Assert.Single(rig.Manager.cameraInterpolator!.Containers);
    }

    /// <summary>
    /// Compares by distance, since positions built from sines and repeated steps do not match bit
    /// for bit.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
