/*
 * Drives the player's switching between steering, attack and dead by placing NPCs and walls at
 * chosen coordinates, stepping the fixture and reading which behaviour is current. The layouts
 * take the player to start at the origin facing +z, so an NPC at (0, 0, 3) is straight ahead. An
 * attack starts from the distance, the angle and a clear line to the nearest NPC, and ends in a
 * recorded kick or at a time limit. Either way control goes back to steering, and the tests follow
 * camera, trail and held keys across that change.
 */
using System.Numerics;
using KickArena.Camera;
using KickArena.Characters.Player;
using KickArena.Input;

namespace KickArena.Tests.Characters.Player;

public class PlayerBehaviourTests
{
    /// <summary>
    /// The angle is measured from straight ahead: (3, 0.05) lies at about 89.05 degrees, inside 90,
    /// while (3, 0) is exactly 90 and fails the strict comparison. (0.2, -3) lies at about 176.2
    /// degrees, so only a cone as wide as 179 takes it in. The reach, by contrast, is inclusive: 4
    /// passes and 4.01 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f, 60f, true)] // straight ahead at exactly the reach
    [InlineData(0f, 4.01f, 60f, false)] // just beyond it
    [InlineData(3f, 0f, 90f, false)] // exactly at the half-angle (square to the right)
    [InlineData(3f, 0.05f, 90f, true)] // just inside it
    [InlineData(-3f, 0.05f, 90f, true)] // on the left alike
    [InlineData(0.2f, -3f, 179f, true)] // behind, with a cone that wide
    public void AnNpcIsAttackedWithinTheReachAndStrictlyInsideTheHalfAngle(float x, float z, float halfAngle, bool attacked)
    {
        using var f = new PlayerBehaviourFixture(new PlayerConfig(60f, 7f, 14f, 30f, halfAngle, 4f));
        f.Npc(new Vector3(x, 0f, z));

        f.Step();

        Assert.Equal(attacked, f.Current == f.Behaviours.Attack);
    }

    /// <summary>
    /// The nearest NPC is picked before angle and reach are judged. If the cone filtered first, the
    /// NPC at z = 3 would be attacked although another stands 2 units behind the player.
    /// </summary>
    [Fact]
    public void OnlyTheNearestNpcCountsAndAWallInBetweenStopsTheAttack()
    {
        using (var f = new PlayerBehaviourFixture())
        {
            f.Npc(new Vector3(0f, 0f, -2f)); // nearest, behind
            f.Npc(new Vector3(0f, 0f, 3f)); // in front, in reach
            f.Step(5);
            Assert.Same(f.Behaviours.Steering, f.Current);
        }

        using (var f = new PlayerBehaviourFixture())
        {
            // The wall is centred halfway along the line to the NPC, so the attack is refused for
            // the blocked line alone; distance and angle are fine.
            f.Wall(new Vector3(0f, 1f, 1.5f), new Vector3(3f, 2f, 0.3f));
            f.Npc(new Vector3(0f, 0f, 3f));
            f.Step(5);
            Assert.Same(f.Behaviours.Steering, f.Current);
        }
    }

    /// <summary>
    /// Three steps a frame make a 0.06 s frame, which can report one contact several times before
    /// the behaviour changes; the kick must still be recorded once.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void TheKickLandsOnceAtTheFirstContactAlongThePlayerToNpcLineThenSteeringResumes(int stepsPerFrame)
    {
        using var f = new PlayerBehaviourFixture();
        var target = f.Npc(new Vector3(0.5f, 0f, 3.5f));
        var bystander = f.Npc(new Vector3(-0.9f, 0f, 1.6f));
        // The bystander stands about 1.8 units away against the target's 3.5, so it would be
        // chosen as the nearest. Taking it off the list hides it from the choice while its body
        // stays in the way.
        f.Npcs.All.Remove(bystander); // touched on the way, never the one aimed at

        f.Step();
        Assert.Same(f.Behaviours.Attack, f.Current);
        Assert.True(f.StepUntil(() => f.Current != f.Behaviours.Attack, 0.02f * stepsPerFrame) > 0);

        var (npc, kick) = Assert.Single(f.Kicks);
        Assert.Same(target, npc);
        Assert.Equal(30f, kick.Length(), 3);
        Assert.Same(f.Behaviours.Steering, f.Current);
        Assert.True(bystander.IsAlive);
    }

    /// <summary>
    /// The second attack must not write into the info handed out for the first, or a reader that
    /// kept it would see its target change.
    /// </summary>
    [Fact]
    public void AnAttacksTargetKeptByItsReaderStaysThatTargetThroughTheNextAttack()
    {
        using var f = new PlayerBehaviourFixture();
        var first = f.Npc(new Vector3(0f, 0f, 3f));
        f.Step();
        var kept = f.Behaviours.Attack.Infos[f.Player];
        f.StepUntil(() => f.Current != f.Behaviours.Attack);

        // The run has carried the player forward, so the second NPC is placed relative to where he
        // now stands.
        var second = f.Npc(f.Player.SceneObject.Position + new Vector3(0f, 0f, 3f));
        f.Step();

        Assert.Same(f.Behaviours.Attack, f.Current);
        Assert.Same(second, f.Behaviours.Attack.Infos[f.Player].Target);
        Assert.Same(first, kept.Target);
    }

    [Fact]
    public void TheCameraTakesTheAttackViewForTheAttackAndTheSteeringViewAfterIt()
    {
        using var f = new PlayerBehaviourFixture();
        // Reads the camera's current config at each call, so the same helper shows the view
        // before, during and after the attack.
        float Distance() => f.Camera.GetCurrentConfig<DefaultPerspectiveCameraConfig>().Offset;
        var steering = f.Behaviours.Steering.offset;
        var attack = f.Behaviours.Attack.offset;
        Assert.NotEqual(steering, attack);
        Assert.Equal(steering, Distance());

        f.Npc(new Vector3(0f, 0f, 3.5f));
        f.Step();
        Assert.Same(f.Behaviours.Attack, f.Current);
        Assert.Equal((attack, f.Behaviours.Attack.tiltAngle), (Distance(), f.Camera.GetCurrentConfig<DefaultPerspectiveCameraConfig>().TiltAngle));

        f.StepUntil(() => f.Current != f.Behaviours.Attack);
        Assert.Equal((steering, f.Behaviours.Steering.tiltAngle), (Distance(), f.Camera.GetCurrentConfig<DefaultPerspectiveCameraConfig>().TiltAngle));
    }

    /// <summary>
    /// At 0.78 units the two bodies touch from the start, so the contact begins before there is an
    /// attack to hear of it. The kick therefore has to come from a later report of a contact that
    /// is still going on.
    /// </summary>
    [Fact]
    public void ATargetAlreadyTouchingThePlayerIsKickedAtTheNextContactReport()
    {
        using var f = new PlayerBehaviourFixture();
        var target = f.Npc(new Vector3(0f, 0f, 0.78f));
        f.Step(); // the bodies' contact begins in this frame's step, before the attack takes charge
        Assert.Same(f.Behaviours.Attack, f.Current);
        Assert.Empty(f.Kicks);

        f.Step();

        Assert.Same(target, Assert.Single(f.Kicks).Npc);
    }

    [Fact]
    public void AnAttackThatNeverReachesItsTargetGivesUpAfterItsTimeLimit()
    {
        using var f = new PlayerBehaviourFixture();
        // Twenty steps have to stay inside this limit and thirty have to pass it, as 0.02 s steps
        // do with 0.4 s and 0.6 s. The wall goes up only after the attack has begun, because an
        // earlier one would keep it from starting.
        f.Behaviours.Attack.attackTimeLimit = 0.5f;
        f.Npc(new Vector3(0f, 0f, 3.5f));
        f.Step();
        Assert.Same(f.Behaviours.Attack, f.Current);

        // The target is walled off once the run has begun.
        f.Wall(new Vector3(0f, 1f, 2.2f), new Vector3(4f, 2f, 0.3f));
        f.Step(20);
        Assert.Same(f.Behaviours.Attack, f.Current);
        f.Step(10);

        Assert.Same(f.Behaviours.Steering, f.Current);
        Assert.Empty(f.Kicks);
    }

    /// <summary>
    /// An NPC at 5 units is out of reach and leaves the player steering, while one at 3.5 starts an
    /// attack, so death is entered from both behaviours.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADeadPlayerStaysDeadWithAnNpcInReachAndComesBackSteering(bool attacking)
    {
        using var f = new PlayerBehaviourFixture();
        f.Npc(new Vector3(0f, 0f, attacking ? 3.5f : 5f));
        f.Step();
        Assert.Same(attacking ? f.Behaviours.Attack : f.Behaviours.Steering, f.Current);

        f.Player.Hit();
        f.Player.Hit();
        f.Player.Hit();
        f.Npcs.All[0].SceneObject.Position = new Vector3(0f, 0f, 2f); // in reach, straight ahead
        for (var i = 0; i < 30; i++)
        {
            f.Step();
            Assert.Same(f.Behaviours.Dead, f.Current);
        }

        Assert.Empty(f.Kicks);
        Assert.True(f.Player.Animator!.GetBool(PlayerAnimatorController.DeadAnimationHash));

        // The NPC still stands in reach, so it has to die before the resurrection; otherwise the
        // next step could start an attack instead of showing steering.
        f.Npcs.All[0].Dead();
        f.Player.Resurrect();
        f.Step();
        Assert.Same(f.Behaviours.Steering, f.Current);
        Assert.False(f.Player.Animator.GetBool(PlayerAnimatorController.DeadAnimationHash));
    }

    /// <summary>
    /// The move key is never released, so the zero velocity shows that death overrides input that
    /// is still held.
    /// </summary>
    [Fact]
    public void ADeadPlayerComesToRestInsteadOfSlidingOn()
    {
        using var f = new PlayerBehaviourFixture();
        f.Caller.RaiseInput(InputType.HorizontalMove, 1f);
        f.Step(30);
        Assert.True(f.Player.Rigidbody!.Velocity.X > 6f);

        f.Player.Hit();
        f.Player.Hit();
        f.Player.Hit();
        f.Step(20);

        Assert.Same(f.Behaviours.Dead, f.Current);
        Assert.Equal(Vector3.Zero, f.Player.Rigidbody.Velocity);
    }

    /// <summary>
    /// Input is raised once and not repeated, so the steering behaviour has to keep its key state
    /// through the attack. The vertical 0.005 is cut to 0, which gives exactly (1, 0) before and
    /// after.
    /// </summary>
    [Fact]
    public void KeysHeldThroughAnAttackKeepSteeringAfterIt()
    {
        using var f = new PlayerBehaviourFixture();
        f.Caller.RaiseInput(InputType.HorizontalMove, 1f);
        f.Caller.RaiseInput(InputType.VerticalMove, 0.005f); // below the threshold: 0
        f.Step(10);
        Assert.Equal(new Vector2(1f, 0f), f.Behaviours.Steering.KeyInput);

        // The player turns right as it runs: an NPC ahead on its new course is attacked and kicked.
        f.Npc(f.Player.SceneObject.Position + new Vector3(3f, 0f, 0f));
        f.StepUntil(() => f.Kicks.Count > 0);
        f.Step(2);

        Assert.Same(f.Behaviours.Steering, f.Current);
        Assert.Equal(new Vector2(1f, 0f), f.Behaviours.Steering.KeyInput);
        f.Step(20);
        Assert.True(f.Player.Rigidbody!.Velocity.X > 6f, $"velocity {f.Player.Rigidbody.Velocity}");
    }

    [Fact]
    public void TheKickingFootCarriesTheTrailWhichFadesAfterTheAttack()
    {
        using var f = new PlayerBehaviourFixture();
        var trails = ((PlayerModel)f.Player.Model!).kickTrail!;
        Assert.All(trails.trails, t => Assert.False(t!.Enabled));

        f.Npc(new Vector3(0f, 0f, 3.5f));
        f.Step();
        var attackId = f.Player.Animator!.GetInteger(PlayerAnimatorController.AttackIdAnimationHash);
        Assert.True(trails.trails[attackId]!.Enabled);
        // There are two trails, indexed by attack id 0 or 1, so 1 - attackId is the foot that does
        // not kick. Id 0 goes with the right leg.
        Assert.False(trails.trails[1 - attackId]!.Enabled);
        Assert.Contains(attackId == 0 ? "LegRight" : "LegLeft", trails.trails[attackId]!.SceneObject.Parent!.Name, StringComparison.Ordinal);

        f.StepUntil(() => f.Current != f.Behaviours.Attack);
        // The trail is still on in the frame in which the attack ends and goes off within the next
        // twenty steps.
        Assert.True(trails.trails[attackId]!.Enabled);
        f.Step(20);
        Assert.False(trails.trails[attackId]!.Enabled);
    }
}
