/*
 * Tests the player's movement and animation controllers directly, without the behaviours that
 * normally drive them. Each test takes a presenter from PlayerFixture, sets the state of its body,
 * builds a controller on it and calls one update by hand. The movement tests then read velocity
 * and yaw from the body, and the animation tests read parameters or the playing state from the
 * animator. The fixture's player counts as dead until Resurrect is called, so tests that need a
 * live one call it first.
 */
using System.Numerics;
using KickArena.Characters;
using KickArena.Characters.Player;
using KickArena.Platform.Mathematics;

namespace KickArena.Tests.Characters.Player;

public class PlayerControllerTests
{
    /// <summary>
    /// Small round values keep the expected results easy to work out: one step changes the speed by
    /// at most 1, and moving and attacking aim for 5 and 10.
    /// </summary>
    private static readonly PlayerConfig Config = new(acceleration: 50f, moveSpeed: 5f, attackSpeed: 10f, attackPower: 20f, attackHalfAngle: 60f, attackDistance: 3f);

    // Per step of 0.02 s the velocity moves by at most 50 x 0.02 = 1 unit per second.
    public static TheoryData<float, float, bool, float, float, float> Steps => new()
    {
        // command x, z, attack; velocity x before; expected velocity x, z after one step.
        { 0.01f, 0f, false, 3f, 2f, 0f },      // a command of 0.01 is none: slow down at the acceleration
        { 0.3f, 0f, false, 0f, 1f, 0f },       // half tilted counts as full: speed up toward 5
        { 0f, 1f, false, 5f, 5f - 0.7071068f, 0.7071068f }, // the gap of 5√2 closes by 1 along itself
        { 1f, 0f, false, 5f, 5f, 0f },         // already at speed: no gap, the velocity stays
        { 1f, 0f, true, 5f, 6f, 0f },          // attack speed is 10
        { float.NaN, 1f, false, 0f, 0f, 0f },  // a broken command is no command
    };

    /// <summary>
    /// Each row gives a command and a starting speed along x, and the velocity after one step. The
    /// limit applies to the length of the change and not to each axis: from (5, 0) toward (0, 5),
    /// both axes move by about 0.7071, which together make 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Steps))]
    public void TheVelocityApproachesTheCommandByAtMostTheAccelerationPerStep(float x, float z, bool attack, float before, float afterX, float afterZ)
    {
        using var f = new PlayerFixture();
        var body = f.Presenter.Rigidbody!;
        body.Velocity = new Vector3(before, 0f, 0f);
        var movement = new PlayerMovementController(f.Presenter, Config);

        // The height of 5 must be ignored. If it counted, the command of 0.01 would be far above
        // the threshold and the body would speed up instead of slowing down.
        movement.Move(new MovementInput(false, new Vector3(x, 5f, z), attack));
        movement.ProcessingFixedUpdate();

        Assert.Equal(afterX, body.Velocity.X, 4);
        Assert.Equal(afterZ, body.Velocity.Z, 4);
    }

    /// <summary>
    /// The turn covers 0.8 of the signed shorter arc, wrapped to a full circle. From 10 to 350 the
    /// arc is -20, so the yaw becomes 10 - 16 = -6, which reads as 354; from 0 to 90 it is 72.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 6f)]    // the short way over north: 350 + 0.8 x 20
    [InlineData(10f, 350f, 354f)]
    [InlineData(0f, 90f, 72f)]
    public void TheBodyTurnsEightyPercentOfTheShortArcTowardItsVelocity(float yaw, float heading, float expected)
    {
        using var f = new PlayerFixture();
        var body = f.Presenter.Rigidbody!;
        body.Rotation = MathUtil.Yaw(yaw);
        // Heading 0 points along +z, and the yaw rotation turns that axis to the wanted heading.
        var direction = Vector3.Transform(Vector3.UnitZ, MathUtil.Yaw(heading));
        // The body already moves at full speed in the commanded direction, so the step leaves the
        // velocity alone and only the turn is measured.
        body.Velocity = direction * Config.MoveSpeed;
        var movement = new PlayerMovementController(f.Presenter, Config);

        movement.Move(new MovementInput(false, direction, false));
        movement.ProcessingFixedUpdate();

        Assert.Equal(expected, MathUtil.YawOf(body.Rotation), 3);
    }

    [Fact]
    public void AStandingBodyKeepsItsFacing()
    {
        using var f = new PlayerFixture();
        var body = f.Presenter.Rigidbody!;
        body.Rotation = MathUtil.Yaw(123f);
        body.Velocity = new Vector3(0.5f, 0f, 0f);
        var movement = new PlayerMovementController(f.Presenter, Config);

        // From 0.5 the body slows by 1 to rest, so it has no speed to face along.
        movement.ProcessingFixedUpdate();

        // Braking stops at zero: a change of a full 1 would have carried the body from 0.5 to -0.5
        // and turned it round.
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(123f, MathUtil.YawOf(body.Rotation), 3);
    }

    /// <summary>
    /// The comparison is strict, so a speed of exactly 0.2 still shows as standing.
    /// </summary>
    [Theory]
    [InlineData(0.2f, false)]
    [InlineData(0.21f, true)]
    public void MoveIsShownOnlyAboveTheThreshold(float speed, bool move)
    {
        using var f = new PlayerFixture();
        f.Presenter.Rigidbody!.Velocity = new Vector3(0f, 0f, speed);
        var animation = new PlayerAnimatorController(f.Presenter, Config);

        animation.ProcessingUpdate();

        Assert.Equal(move, f.Presenter.Animator!.GetBool(PlayerAnimatorController.MoveAnimationHash));
        // The fixture sets up hit points but does not resurrect, so the dead flag is written along
        // with the move flag in the same update.
        Assert.True(f.Presenter.Animator.GetBool(PlayerAnimatorController.DeadAnimationHash));
    }

    [Fact]
    public void AnAttackPicksAFreshKickEachTimeWritesNothingElseAndResetReturnsToSteering()
    {
        using var f = new PlayerFixture();
        var animator = f.Presenter.Animator!;
        // Without this the player would count as dead, and the final check of the dead flag would
        // fail.
        f.Presenter.Resurrect();
        var animation = new PlayerAnimatorController(f.Presenter, Config);
        var ids = new HashSet<int>();
        // Twenty attacks are enough for both kick ids to turn up. The set shows that 0 and 1 are
        // the only ids used, not that they alternate.
        for (var i = 0; i < 20; i++)
        {
            animation.Attack();
            ids.Add(animator.GetInteger(PlayerAnimatorController.AttackIdAnimationHash));
        }

        Assert.Equal([0, 1], ids.Order());
        Assert.True(animator.IsTriggerSet(PlayerAnimatorController.AttackAnimationHash));
        // A speed of 3 is far above the 0.2 threshold, yet the move flag stays false, because the
        // update writes nothing while the attack mode is on.
        f.Presenter.Rigidbody!.Velocity = new Vector3(3f, 0f, 0f);
        animation.ProcessingUpdate();
        Assert.False(animator.GetBool(PlayerAnimatorController.MoveAnimationHash));

        // Reset leaves the attack mode, clears a pending attack trigger, sets the reset trigger
        // and writes the flags at once: the move flag turns true with no further update call.
        animation.Reset();

        Assert.False(animation.AttackMode);
        Assert.False(animator.IsTriggerSet(PlayerAnimatorController.AttackAnimationHash));
        Assert.True(animator.IsTriggerSet(PlayerAnimatorController.ResetAnimationHash));
        Assert.True(animator.GetBool(PlayerAnimatorController.MoveAnimationHash));
        Assert.False(animator.GetBool(PlayerAnimatorController.DeadAnimationHash));
    }

    [Fact]
    public void TheModelShowsIdleRunAKickAndTheDeadPose()
    {
        using var f = new PlayerFixture();
        var animator = f.Presenter.Animator!;
        f.Presenter.Resurrect();
        var animation = new PlayerAnimatorController(f.Presenter, Config);
        // Turns the state of the animator's layer 0 into a short name. Both kicks read as "Kick",
        // since the choice between them varies, and an unknown state gives "?" so that the
        // assertion fails visibly.
        string State() => animator.GetCurrentAnimatorStateInfo(0) switch
        {
            var s when s.IsName("Idle") => "Idle",
            var s when s.IsName("Run") => "Run",
            var s when s.IsName("FrontKick") || s.IsName("RoundKick") => "Kick",
            var s when s.IsName("Dead") => "Dead",
            _ => "?",
        };

        animation.Reset();
        f.Host.Step();
        Assert.Equal("Idle", State());

        f.Presenter.Rigidbody!.Velocity = new Vector3(5f, 0f, 0f);
        animation.ProcessingUpdate();
        // A frame of 1 ms lets the animator take the transition without playing far into the new
        // state, so a kick cannot have run out before it is checked.
        f.Host.Step(1, 0.001f);
        Assert.Equal("Run", State());

        animation.Attack();
        f.Host.Step(1, 0.001f);
        Assert.Equal("Kick", State());

        // Steering again after the kick: the reset is used up, and the next kick plays in full.
        animation = new PlayerAnimatorController(f.Presenter, Config);
        // The new controller starts outside the attack mode but works on the same animator. The
        // body still moves at 5, so the reset leads to running and not to idling.
        animation.Reset();
        f.Host.Step(1, 0.001f);
        Assert.Equal("Run", State());
        animation.Attack();
        // Ten frames are run because a reset trigger left over from before would pull the animator
        // out of the kick within them.
        f.Host.Step(10, 0.001f);
        Assert.Equal("Kick", State());

        // A fresh controller is needed again: the old one is in attack mode, where its update
        // would not write the dead flag.
        animation = new PlayerAnimatorController(f.Presenter, Config);
        f.Presenter.Dead();
        animation.ProcessingUpdate();
        f.Host.Step(1, 0.001f);
        Assert.Equal("Dead", State());
    }
}
