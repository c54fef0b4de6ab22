/*
 * Checks the poses that the camera behaviours compute from a config, the previous posture and a
 * FakeCameraInfo. The tests call Processing or TryProcessing directly and never step the host,
 * which only supplies target objects. Processing changes the config it is given by clearing
 * FirstProcessing, so the order of calls on one config decides whether the camera jumps to its
 * goal or glides there. Follow supplies the perspective config whose angles the expected values
 * are built on.
 */
using System.Numerics;
using KickArena.Camera;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Testing;

namespace KickArena.Tests.Camera;

public sealed class CameraBehaviourTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// empty host and Dispose ends it.
    /// </summary>
    private readonly TestHost _host = new TestHost().Build(_ => { });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Half of the 60 degree view is 30 degrees. An x offset of 0.2 gives 0.2 * 30 = 6 degrees of
    /// pitch; a y offset of 0.1 gives 3 degrees of yaw at aspect 2 and twice that at aspect 0.5,
    /// with the sign turned. The row with aspect 0 guards against a division that would spoil the
    /// rotation.
    /// </summary>
    public static TheoryData<float, float, float, float, float> ScreenShifts => new()
    {
        // aspect, screen offset x, y, expected extra pitch, expected extra yaw (degrees)
        { 0.5f, 0f, 0f, 0f, 0f },
        { 0.5f, 0.2f, 0f, 6f, 0f },
        { 2f, 0f, 0.1f, 0f, -3f },
        { 0.5f, 0f, 0.1f, 0f, -6f },
        { 0f, 0.2f, 0f, 6f, 0f },
    };

    [Theory]
    [MemberData(nameof(ScreenShifts))]
    public void TheScreenOffsetTurnsTheViewByFractionsOfTheHalfView(float aspect, float x, float y, float pitch, float yaw)
    {
        var behaviour = new DefaultPerspectiveCameraBehaviour();
        var config = Follow(new Vector2(x, y));
        config.Target = _host.Engine.CreateObject("Target");
        behaviour.Processing(default, config, new FakeCameraInfo { Aspect = aspect }, out var posture);

        // The rightmost factor applies first: the 40 degree tilt, then the extra pitch about the
        // same axis (40 + 6 = 46), then the yaw about the vertical. Another order would tip the
        // horizon.
        var expected = MathUtil.Euler(0f, yaw, 0f) * MathUtil.Euler(pitch, 0f, 0f) * MathUtil.Euler(40f, 0f, 0f);
        Assert.True(MathUtil.AngleBetween(expected, posture.Rotation) < 0.1f, $"rotation {MathUtil.ToEuler(posture.Rotation)}");
        Assert.True(float.IsFinite(posture.Rotation.W));
    }

    [Fact]
    public void TheFirstPoseIsExactlyTheGoalAndTheNextGlidesWithoutOvershooting()
    {
        var target = _host.Engine.CreateObject("Target");
        target.Position = new Vector3(4f, 0f, 4f);
        var behaviour = new DefaultPerspectiveCameraBehaviour { speed = 10f };
        var config = Follow(Vector2.Zero);
        config.Target = target;
        config.Offset = 10f;
        var info = new FakeCameraInfo { DeltaTime = 0.1f };
        var far = new CameraPosture(new Vector3(100f, 100f, 100f), Quaternion.Identity, true, 3f);

        behaviour.Processing(far, config, info, out var first);
        // Ten units back along a view tilted by 40 degrees is about 6.43 up and 7.66 behind, so
        // the goal is near (4, 6.43, -3.66).
        var goal = target.Position + Vector3.Transform(new Vector3(0f, 0f, -10f), MathUtil.Euler(40f, 0f, 0f));
        Assert.Equal(goal, first.Position);
        Assert.False(first.Orthographic);
        // The orthographic flag is forced off, but the size of 3 is carried over from the previous
        // posture.
        Assert.Equal(3f, first.OrthographicSize);
        Assert.False(config.FirstProcessing);

        // FirstProcessing is now false, so the camera moves by speed * DeltaTime = 10 * 0.1 = 1
        // unit towards the goal.
        behaviour.Processing(far, config, info, out var second);
        Assert.Equal(1f, Vector3.Distance(far.Position, second.Position), 4);

        // Only 0.5 from the goal, less than the 1 unit step, so the move must stop exactly on it.
        var near = new CameraPosture(goal + new Vector3(0.5f, 0f, 0f), Quaternion.Identity, false, 0f);
        behaviour.Processing(near, config, info, out var third);
        Assert.Equal(goal, third.Position);

        // Without a pose since the last hard reset the goal is taken at once, as on a first pose.
        behaviour.Processing(far, config, new FakeCameraInfo { HasPosture = false }, out var reset);
        Assert.Equal(goal, reset.Position);
    }

    [Fact]
    public void TheSimpleFollowHangsItsAuthoredDistanceStraightAboveTheTarget()
    {
        var target = _host.Engine.CreateObject("Target");
        target.Position = new Vector3(3f, 0f, 7f);
        // No distance is set here: the 10 units of height expected below come from the defaults.
        var config = new DefaultCameraConfig { Target = target, FirstProcessing = true };

        new DefaultCameraBehaviour().Processing(default, config, new FakeCameraInfo(), out var posture);

        Assert.True(Vector3.Distance(new Vector3(3f, 10f, 7f), posture.Position) < 1e-4f);
        Assert.True(Vector3.Distance(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, posture.Rotation)) < 1e-4f);
    }

    [Fact]
    public void AFollowWithoutATargetIsNotPosed()
    {
        var behaviour = new DefaultPerspectiveCameraBehaviour();
        var config = Follow(Vector2.Zero);

        // Validate accepts the config by its kind, even with no target; the missing target is
        // refused only by TryProcessing, which then gives a default posture.
        Assert.True(behaviour.Validate(config));
        Assert.False(behaviour.Validate(new DefaultCameraConfig()));
        Assert.False(behaviour.TryProcessing(default, config, new FakeCameraInfo(), out var posture));
        Assert.Equal(default, posture);
    }

    [Fact]
    public void TheBehaviourManagerAsksEachBehaviourInOrderFromTheSamePose()
    {
        var refused = new FixedConfig { Fails = true };
        var posed = new FixedConfig { Posture = new CameraPosture(Vector3.One, Quaternion.Identity, false, 0f) };
        var manager = new CameraBehaviourManager(new DefaultCameraBehaviour(), new FixedBehaviour());
        var from = new CameraPosture(Vector3.UnitX, Quaternion.Identity, false, 0f);

        Assert.True(manager.TryProcessing(from, posed, new FakeCameraInfo(), out var result));
        Assert.Equal(posed.Posture, result);
        Assert.Equal(from, posed.SeenFrom[0]);
        // result still holds the pose from the call above, so the default below shows that a
        // refusal clears it.
        Assert.False(manager.TryProcessing(from, refused, new FakeCameraInfo(), out result));
        Assert.Equal(default, result);
        Assert.False(manager.Validate(null));
    }

    [Fact]
    public void ClonesCopyEveryFieldAndTheSimpleFollowSharesItsAreas()
    {
        var perspective = Follow(new Vector2(0.1f, 0.2f));
        perspective.Offset = 7f;
        var copy = (DefaultPerspectiveCameraConfig)perspective.Clone();
        // The fields are listed by hand, so a field added to a config is not checked until it is
        // added to both tuples.
        Assert.Equal((perspective.ScreenOffset, perspective.Offset, perspective.TiltAngle, perspective.AngleOfView, perspective.FirstProcessing), (copy.ScreenOffset, copy.Offset, copy.TiltAngle, copy.AngleOfView, copy.FirstProcessing));
        Assert.NotSame(perspective, copy);

        var simple = new DefaultCameraConfig { DefaultDirection = Vector3.UnitX, ScreenOffset = Vector2.One, CameraSize = 4f, FirstProcessing = true };
        var simpleCopy = (DefaultCameraConfig)simple.Clone();
        Assert.Equal((simple.DefaultDirection, simple.ScreenOffset, simple.CameraSize, simple.FirstProcessing), (simpleCopy.DefaultDirection, simpleCopy.ScreenOffset, simpleCopy.CameraSize, simpleCopy.FirstProcessing));
        // The areas are the same object, so a change made through one config shows in its clone.
        Assert.Same(simple.ValidatedAreas, simpleCopy.ValidatedAreas);
    }

    /// <summary>
    /// Target is left unset, so a test that needs a pose must assign one first. Changing the tilt
    /// or angle of view here shifts the expected rotations and goal above.
    /// </summary>
    private static DefaultPerspectiveCameraConfig Follow(Vector2 screenOffset) => new()
    {
        ScreenOffset = screenOffset,
        Offset = 10f,
        TiltAngle = 40f,
        AngleOfView = 60f,
        FirstProcessing = true,
    };
}
