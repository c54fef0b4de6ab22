/*
 * Pins down how NPCs move, notice, chase, shoot and fly when kicked, on the fixture's flat floor.
 * A test typically spawns NPCs from authored records with a few numbers changed, places the
 * player, steps frames of 0.02 s and reads the controllers' Infos, the rigid bodies or the
 * animator. BeginKick passes an NPC from the controller of its kind to the Kicked one, and the
 * landing passes it back. The tests of acceleration, flight speed and allocation call the code
 * directly instead of waiting for frames.
 */
using KickArena.Platform.Animation;
using System.Numerics;
using KickArena.Characters;
using KickArena.Characters.Npc;
using KickArena.Platform.Physics;
using KickArena.Platform.Testing;

namespace KickArena.Tests.Characters.Npc;

public sealed class NpcBehaviourTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no scene, clock or NPC
    /// carries over from one case to the next.
    /// </summary>
    private readonly NpcFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void AWalkingNpcAcceleratesAtFiveUnitsPerSecondSquaredAndStopsTheSameWay()
    {
        var npc = _f.Spawn(_f.Info(NpcType.Civil, speed: 3f), new Vector3(10f, 0f, 10f));
        // Taken from the behaviour manager, so that only the controller made below gives this NPC
        // its commands.
        _f.Npcs.BehaviourManager.RemoveControllableObject(npc);
        var controller = new NpcMovementController(npc);
        controller.Move(new MovementInput(false, new Vector3(0f, 0f, 2f), false));

        controller.ProcessingFixedUpdate();
        // One step adds 5 x 0.02 = 0.1 to the speed.
        Assert.Equal(0.1f, npc.Rigidbody!.Velocity.Length(), 4);
        for (var i = 1; i < 30; i++)
        {
            controller.ProcessingFixedUpdate();
        }

        // Thirty steps of 0.1 reach the NPC's speed of 3. The command was 2 long, so its length
        // does not set the speed.
        Assert.Equal(3f, npc.Rigidbody.Velocity.Z, 4);
        Assert.Equal(0f, npc.Rigidbody.Velocity.X, 4);

        // Too short a command, or a turn on the spot, brakes it.
        controller.Move(new MovementInput(false, new Vector3(0.05f, 0f, 0.05f), false));
        // This command is only about 0.07 long, so the step takes 0.1 off the speed, from 3 to
        // 2.9.
        controller.ProcessingFixedUpdate();
        Assert.Equal(2.9f, npc.Rigidbody.Velocity.Length(), 4);
        // The first argument asks for a turn on the spot; even with a full-length direction the
        // speed drops by another 0.1.
        controller.Move(new MovementInput(true, new Vector3(1f, 0f, 0f), false));
        controller.ProcessingFixedUpdate();
        Assert.Equal(2.8f, npc.Rigidbody.Velocity.Length(), 4);
    }

    [Theory]
    [InlineData(3.9f, true)]
    [InlineData(4.0f, false)]
    [InlineData(0f, true)]
    public void ACivilianNoticesThePlayerOnlyStrictlyWithinItsRadius(float distance, bool noticed)
    {
        var npc = _f.Spawn(_f.Info(NpcType.Civil, detection: 4f), new Vector3(10f, 0f, 10f));
        _f.Player.SceneObject.Position = new Vector3(10f + distance, 0f, 10f);
        _f.Frames(1);

        Assert.Equal(noticed, _f.Npcs.Civil.Infos[npc].PlayerWasNoticed);
        // A few more frames let the speed build up, at 0.1 a step, past the 0.2 asked for below.
        _f.Frames(5);
        var v = npc.Rigidbody!.Velocity;
        // At exactly 4.0 the player goes unnoticed, and the velocity is left unchecked because no
        // flight direction is expected.
        if (noticed && distance > 0f)
        {
            // Straight away from the player.
            Assert.True(v.X < -0.2f && MathF.Abs(v.Z) < 0.05f, v.ToString());
        }
        else if (noticed)
        {
            // The player on its very spot gives no way to run: it stands still.
            Assert.True(v.Length() < 0.01f, v.ToString());
        }
    }

    [Theory]
    // seconds since the player left, fleeing still; and after a second visit 1.5 s after leaving
    [InlineData(1.9f, true, false)]
    [InlineData(2.1f, false, false)]
    [InlineData(1.9f, true, true)]
    [InlineData(2.1f, false, true)]
    public void ACivilianKeepsFleeingForTwoSecondsAfterThePlayerLeftItsRadius(float after, bool fleeing, bool comesBack)
    {
        var npc = _f.Spawn(_f.Info(NpcType.Civil, detection: 4f), new Vector3(15f, 0f, 15f));
        _f.Player.SceneObject.Position = new Vector3(13f, 0f, 15f);
        _f.Frames(3);
        _f.Player.SceneObject.Position = new Vector3(2f, 0f, 2f);
        _f.Frames(1);
        // Read after the first frame without the player, so it may be a frame late; the cases stay
        // 0.1 s to either side of the two seconds to allow for that.
        var left = _f.Engine.Time.GameTime;
        if (comesBack)
        {
            // A visit restarts the relax time.
            _f.StepTo(left + 1.5f);
            // Placed relative to the NPC, which has been running and is no longer where it was
            // spawned.
            _f.Player.SceneObject.Position = npc.SceneObject.Position + new Vector3(-2f, 0f, 0f);
            _f.Frames(1);
            _f.Player.SceneObject.Position = new Vector3(2f, 0f, 2f);
            _f.Frames(1);
            // Time is counted anew from the second leaving. Without a restart, the 1.9 s case
            // would be about 3.4 s after the first leaving and the NPC would have calmed down.
            left = _f.Engine.Time.GameTime;
        }

        _f.StepTo(left + after);

        Assert.Equal(fleeing, _f.Npcs.Civil.Infos[npc].PlayerWasNoticed);
        if (fleeing)
        {
            // Still running away from where the player now is.
            var away = Vector3.Normalize(npc.SceneObject.Position - _f.Player.SceneObject.Position);
            // A dot product above 0.9 allows about 25 degrees between its course and the straight
            // way out.
            Assert.True(Vector3.Dot(Vector3.Normalize(npc.Rigidbody!.Velocity), away) > 0.9f);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)] // more obstacles before the blocker than a few hits would hold
    public void TheLineOfSightIsBlockedByAnotherCharacterButNotByStaticGeometry(int walls)
    {
        var gunman = _f.Spawn(_f.Info(NpcType.Revolver), new Vector3(10f, 0f, 10f));
        _f.Player.SceneObject.Position = new Vector3(10f, 0f, 20f);
        for (var i = 0; i < walls; i++)
        {
            // Six walls stand at z = 11.5 to 16.5, all between the gunman at 10 and the later
            // blocker at 18, so a sight test has to get past every wall to find the character.
            _f.Wall(new Vector3(10f, 1f, 11.5f + (i * 1f)), new Vector3(2f, 2f, 0.3f));
        }

        _f.Frames(1);
        Assert.True(_f.Npcs.Revolver.TargetIsVisible(gunman, _f.Player.SceneObject.Position));

        _f.Spawn(_f.Info(NpcType.Civil), new Vector3(10f, 0f, 18f));
        _f.Frames(1);
        Assert.False(_f.Npcs.Revolver.TargetIsVisible(gunman, _f.Player.SceneObject.Position));
    }

    [Theory]
    [InlineData(0.5f, 0.3f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 0.2f)]
    public void AGunmanFiresItsFirstShotAfterTheDelayAndThenOncePerCooldown(float delay, float cooldown)
    {
        // At 200 units a second a shot needs about 0.025 s for the 5 units, far less than the
        // shortest cooldown here.
        var gunman = _f.Spawn(_f.Info(NpcType.Revolver, delay: delay, cooldown: cooldown, projectile: 200f), new Vector3(10f, 0f, 10f));
        _f.Player.SceneObject.Position = new Vector3(10f, 0f, 15f);
        var animator = gunman.Animator!;
        var shots = new List<float>();
        float? armed = null;
        var last = 0;
        while (shots.Count < 4)
        {
            _f.Frames(1);
            var info = _f.Npcs.Revolver.Infos[gunman];
            // Keeps the time of the first frame in which HasAttackDelay is off; once set it is not
            // evaluated again. The attack delay is measured from that moment, and the shoot
            // animation must be on from the same frame.
            armed ??= info.HasAttackDelay ? null : _f.Engine.Time.GameTime;
            Assert.Equal(armed is not null, animator.GetBool(NpcAnimatorController.ShootAnimationHash));
            // Compared with the previous frame's count, not with a running total, so a new shot is
            // seen even if earlier ones have left the list.
            if (_f.Shots.Shoots.Count > last)
            {
                shots.Add(_f.Engine.Time.GameTime);
            }

            last = _f.Shots.Shoots.Count;
            // This also ends the loop when the gunman fails to fire four times.
            Assert.True(_f.Engine.Time.GameTime < 10f, "no shots");
        }

        // A shot can only leave on a frame, so it may come up to one step late: a delay of 0.5 s
        // accepts about 0.5 to 0.52 s. The extra thousandth absorbs float rounding.
        Assert.InRange(shots[0] - armed!.Value, delay - 1e-3f, delay + NpcFixture.Step + 1e-3f);
        for (var i = 1; i < shots.Count; i++)
        {
            Assert.InRange(shots[i] - shots[i - 1], cooldown - 1e-3f, cooldown + NpcFixture.Step + 1e-3f);
        }

        // The shots fly level from the muzzle toward the player, and hit.
        Assert.True(_f.Player.CurrentHp < _f.Player.MaxHp);
    }

    [Theory]
    [InlineData(0.9f)]
    [InlineData(1.3f)]
    [InlineData(3f)]
    [InlineData(9f)]
    public void AGunmanHitsThePlayerAtAnyRangeWithinItsReachPointBlankIncluded(float distance)
    {
        _f.Spawn(_f.Info(NpcType.Revolver, delay: 0f, cooldown: 0.2f), new Vector3(10f, 0f, 10f));
        _f.Player.SceneObject.Position = new Vector3(10f, 0f, 10f + distance);

        // With no delay and a cooldown of 0.2 s, about seven shots fit into 1.5 s; four hits leave
        // room for aiming and flight.
        _f.StepTo(_f.Engine.Time.GameTime + 1.5f);

        Assert.True(_f.Player.MaxHp - _f.Player.CurrentHp >= 4, $"{_f.Player.MaxHp - _f.Player.CurrentHp} hits");
    }

    [Fact]
    public void AGunmanOutsideItsConeWalksTowardThePlayerAndOnceSeenChasesItAnywhere()
    {
        // Facing away from the player: in range, but not in the cone.
        var gunman = _f.Spawn(_f.Info(NpcType.Revolver, halfAngle: 10f), new Vector3(10f, 0f, 10f), yaw: 180f);
        _f.Player.SceneObject.Position = new Vector3(10f, 0f, 16f);
        _f.Frames(1);
        var info = _f.Npcs.Revolver.Infos[gunman];
        // Noticing depends on distance and not on facing, while the shoot animation needs the
        // player inside the cone.
        Assert.True(info.PlayerWasNoticed);
        Assert.False(gunman.Animator!.GetBool(NpcAnimatorController.ShootAnimationHash));

        // Out of its detection radius now: it still follows.
        _f.Player.SceneObject.Position = new Vector3(27f, 0f, 27f);
        _f.Frames(60);
        Assert.True(info.PlayerWasNoticed);
        // The player is now about 24 units from the gunman's starting point; in 1.2 s the gunman
        // must have cut that by more than 1.5.
        Assert.True(Vector3.Distance(gunman.SceneObject.Position, _f.Player.SceneObject.Position) < Vector3.Distance(new Vector3(10f, 0f, 10f), _f.Player.SceneObject.Position) - 1.5f);
    }

    [Fact]
    public void AGunmanSeeingThePlayerOutsideItsConeWalksTowardItUntilItFacesItThenStopsAndFires()
    {
        // In range (7 of 11), a clear shot, but facing away: outside the cone.
        var start = new Vector3(10f, 0f, 10f);
        var gunman = _f.Spawn(_f.Info(NpcType.Revolver, halfAngle: 10f, delay: 0.2f, cooldown: 0.3f), start, yaw: 180f);
        _f.Player.SceneObject.Position = new Vector3(10f, 0f, 17f);
        var toPlayer = Vector3.UnitZ;

        // Until the first hit it walks toward the player and turns only as its walk turns it.
        var walked = 0f;
        var headings = new List<float>();
        while (_f.Player.CurrentHp == _f.Player.MaxHp && _f.Engine.Time.GameTime < 5f)
        {
            _f.Frames(1);
            var velocity = gunman.Rigidbody!.Velocity;
            // Near standstill, at the start or while braking, the direction of the velocity says
            // little, so such frames are skipped.
            if (velocity.Length() > 0.5f)
            {
                headings.Add(Vector3.Dot(Vector3.Normalize(velocity), toPlayer));
            }

            // Only the part of the way that leads toward the player counts; sideways drift adds
            // nothing.
            walked = MathF.Max(walked, Vector3.Dot(gunman.SceneObject.Position - start, toPlayer));
        }

        Assert.True(_f.Player.CurrentHp < _f.Player.MaxHp, "never fired");
        Assert.True(walked > 1f, $"walked {walked:0.00} toward the player");
        Assert.NotEmpty(headings);
        Assert.All(headings, h => Assert.True(h > 0.9f, $"heading {h:0.00} off the way to the player"));

        // In the cone now: it brakes to a stop and keeps firing from where it stands.
        var hp = _f.Player.CurrentHp;
        // The first second is for braking, the next one for checking that it stands. At one shot
        // per 0.3 s the two together have room for about six, of which three must hit.
        _f.StepTo(_f.Engine.Time.GameTime + 1f);
        var stopped = gunman.SceneObject.Position;
        _f.StepTo(_f.Engine.Time.GameTime + 1f);
        Assert.True(Vector3.Distance(stopped, gunman.SceneObject.Position) < 0.05f);
        Assert.True(MathF.Abs(gunman.AngleFromCurrentDirection(_f.Player.SceneObject.Position - gunman.SceneObject.Position)) <= 10f);
        Assert.True(_f.Player.CurrentHp <= hp - 3, $"{hp - _f.Player.CurrentHp} hits while standing");
    }

    [Fact]
    public void AGunmanInItsConeWithAWallInTheWayWalksAroundItInsteadOfFiring()
    {
        var start = new Vector3(10f, 0f, 10f);
        var gunman = _f.Spawn(_f.Info(NpcType.Revolver, delay: 0.2f, cooldown: 0.3f), start);
        _f.Player.SceneObject.Position = new Vector3(10f, 0f, 17f);
        // The wall spans x = 8.5 to 11.5 across the straight line to the player, whom the gunman
        // faces from the start.
        _f.Wall(new Vector3(10f, 1f, 13.5f), new Vector3(3f, 2f, 0.5f));

        _f.StepTo(_f.Engine.Time.GameTime + 1.5f);

        // A shot into the wall would leave the player's health full as well, so the distance
        // walked is what shows that the gunman does not stand and fire.
        Assert.True(Vector3.Distance(gunman.SceneObject.Position, start) > 1f);
        Assert.Equal(_f.Player.MaxHp, _f.Player.CurrentHp);
    }

    [Theory]
    [InlineData(10f, 0.5f, 0f, 10f)]
    [InlineData(10f, 0.5f, 0.25f, 5f)]
    [InlineData(10f, 0.5f, 0.5f, 0f)]
    [InlineData(10f, 0.5f, 0.7f, 0f)]
    [InlineData(8f, 0f, 0.3f, 8f)]
    public void AKickedNpcSlowsDownLinearlyOverItsFallDuration(float power, float duration, float at, float speed)
    {
        // The kick starts at time 1, not 0, so that the speed must come from the time elapsed and
        // not from the clock itself.
        var info = new KickContainer(new Vector3(0f, 0f, power), 1f, duration, new NpcAnimatorController(_f.Spawn(_f.Info(NpcType.Civil), new Vector3(5f, 0f, 5f))));

        // The speed is the power times the share of the duration left: 10 x (1 - 0.25 / 0.5) = 5.
        // Past the end it stays at 0 instead of turning negative, and a duration of 0 gives the
        // full power, 8.
        Assert.Equal(speed, KickedNpcBehaviour.FlightSpeed(info, 1f + at), 4);
    }

    [Fact]
    public void AKickedBodyKillsTheNpcItStrikesAndLandsOnce()
    {
        var deaths = 0;
        _f.Manager.NpcDead += () => deaths++;
        var flying = _f.Spawn(_f.Info(NpcType.Civil), new Vector3(10f, 0f, 10f));
        var struck = _f.Spawn(_f.Info(NpcType.Revolver), new Vector3(10f, 0f, 14f));
        var ends = 0;
        flying.OnEndKicked += _ => ends++;
        // Taken before the kick, so that the count at the end covers only what this flight adds.
        var effects = _f.EffectsAlive;

        flying.BeginKick(new Vector3(0f, 0f, 15f));
        _f.Frames(2);
        Assert.Same(_f.Npcs.Kicked, _f.Npcs.BehaviourManager.GetCurrentBehaviourController(flying));
        Assert.True(flying.WasKicked);
        // It flies backwards: facing the kicker.
        Assert.True(Vector3.Dot(flying.GetCurrentModelDirection(), Vector3.UnitZ) < -0.99f);
        _f.Frames(40);

        Assert.False(struck.IsAlive);
        Assert.False(struck.Model!.MainCollider!.Enabled);
        // The kicked NPC dies as well as the one it strikes.
        Assert.Equal(2, deaths);
        Assert.Equal(1, ends);
        Assert.False(flying.WasKicked);
        Assert.False(flying.Model!.MainCollider!.Enabled);
        Assert.Equal(Vector3.Zero, flying.Rigidbody!.Velocity);
        // The landing returns the body to the controller of its kind, even though it is dead.
        Assert.Same(_f.Npcs.Civil, _f.Npcs.BehaviourManager.GetCurrentBehaviourController(flying));
        Assert.Equal(0, _f.Manager.GetLiveNpcsCount());
        // Bursts at the kick, at each death and at the landing; puddles under the struck body and the landed one.
        Assert.Equal(effects + 6, _f.EffectsAlive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFlightIgnoresWhatItTouchesInItsFirstTenthOfASecondAndEndsOnTouchingItAfter(bool player)
    {
        // The other body touches the flying one from the start, in the way of its flight.
        var flying = _f.Spawn(_f.Info(NpcType.Civil, fall: 2f), new Vector3(10f, 0f, 10f));
        // At 0.82 apart the two bodies are already in contact when the kick begins.
        var touching = new Vector3(10f, 0f, 10.82f);
        var other = player ? (CharacterPresenter)_f.Player : _f.Spawn(_f.Info(NpcType.Civil), touching);
        other.SceneObject.Position = touching;
        var contacts = 0;
        // Stay and Enter are both counted, since a contact may be reported as either; comparing
        // rigid bodies leaves out the floor.
        flying.CollisionStay += (_, c) => contacts += c.Rigidbody == other.Rigidbody ? 1 : 0;
        flying.CollisionEnter += (_, c) => contacts += c.Rigidbody == other.Rigidbody ? 1 : 0;

        flying.BeginKick(new Vector3(0f, 0f, 4f));
        // Stops one step before the ignore time ends, so the flight must still be going on despite
        // the contact.
        _f.StepTo(_f.Engine.Time.GameTime + KickedNpcBehaviour.IgnoreCollisionTime - NpcFixture.Step);
        Assert.True(contacts > 0, "the bodies never touched");
        Assert.True(flying.WasKicked);
        Assert.True(other.IsAlive);

        _f.StepTo(_f.Engine.Time.GameTime + 0.3f);
        // The flight would last 2 s if left alone and less than half a second has passed, so the
        // contact must have ended it.
        Assert.False(flying.WasKicked);
        if (player)
        {
            // The player is struck but not harmed.
            Assert.True(other.IsAlive);
            Assert.Equal(_f.Player.MaxHp, _f.Player.CurrentHp);
        }
        else
        {
            Assert.False(other.IsAlive);
        }
    }

    [Fact]
    public void AFlightAlongAWallGoesOnToItsEnd()
    {
        // Kicked along a wall it rubs against all the way: static geometry ends nothing.
        var flying = _f.Spawn(_f.Info(NpcType.Civil, fall: 0.5f), new Vector3(10f, 0f, 10f));
        // The wall's near face is at x = 10.35 and it runs from z = 9 to 21, beside the whole
        // flight.
        _f.Wall(new Vector3(10.6f, 1f, 15f), new Vector3(0.5f, 2f, 12f));
        var wallContacts = 0;
        // Static colliders have no rigid body, which also holds for the floor, so the name is
        // needed to pick out the wall.
        flying.CollisionStay += (_, c) => wallContacts += c.Rigidbody is null && c.SceneObject.Name == "Wall" ? 1 : 0;
        flying.CollisionEnter += (_, c) => wallContacts += c.Rigidbody is null && c.SceneObject.Name == "Wall" ? 1 : 0;
        // If the body never lands this stays at -1 and the range check below fails.
        var landedAt = -1f;
        flying.OnEndKicked += _ => landedAt = _f.Engine.Time.GameTime;
        var kickedAt = _f.Engine.Time.GameTime;

        flying.BeginKick(new Vector3(0f, 0f, 10f));
        _f.StepTo(kickedAt + 1f);

        Assert.True(wallContacts > 3, $"{wallContacts} contacts with the wall");
        Assert.InRange(landedAt - kickedAt, 0.45f, 0.5f + (2f * NpcFixture.Step));
        // Slowing evenly from 10 to 0 in 0.5 s covers 10 x 0.5 / 2 = 2.5 units; rubbing along the
        // wall may cost up to one of them.
        Assert.True(flying.SceneObject.Position.Z > 11.5f, $"flew to z = {flying.SceneObject.Position.Z:0.00}");
    }

    [Fact]
    public void AThrownBodyTumblesAndTheOneItStrikesGoesDownTheSameWayBothEndingLying()
    {
        var flying = _f.Spawn(_f.Info(NpcType.Civil), new Vector3(10f, 0f, 10f));
        var struck = _f.Spawn(_f.Info(NpcType.Revolver), new Vector3(10f, 0f, 14f));
        var flyingRig = flying.Model!.SceneObject.GetComponent<HumanoidRig>()!;
        var struckRig = struck.Model!.SceneObject.GetComponent<HumanoidRig>()!;

        flying.BeginKick(new Vector3(0f, 0f, 15f));
        _f.Frames(8);

        // In the air: laid back at hip height and turning, its presenter still facing the kicker.
        Assert.Equal(HumanoidMotion.Tumble, flyingRig.CurrentMotion);
        Assert.InRange(flyingRig.Torso!.Position.Y, 1.1f, 2f);
        var turned = flyingRig.Body!.Rotation;
        _f.Frames(3);
        // The tumble turns the model's body only; the presenter's own facing, checked next, stays
        // fixed.
        Assert.NotEqual(turned, flyingRig.Body!.Rotation);
        Assert.True(Vector3.Dot(flying.GetCurrentModelDirection(), Vector3.UnitZ) < -0.99f);

        // Landing and being knocked down are passing motions, so they are gathered frame by frame
        // over 2.4 s; at the end both rigs show only Dead.
        var shown = new HashSet<HumanoidMotion>();
        for (var i = 0; i < 120; i++)
        {
            _f.Frames(1);
            shown.Add(flyingRig.CurrentMotion);
            shown.Add(struckRig.CurrentMotion);
        }

        Assert.False(struck.IsAlive);
        Assert.Contains(HumanoidMotion.Land, shown);
        Assert.Contains(HumanoidMotion.KnockDown, shown);
        foreach (var rig in new[] { flyingRig, struckRig })
        {
            Assert.Equal(HumanoidMotion.Dead, rig.CurrentMotion);
            Assert.InRange(rig.Torso!.Position.Y, 0f, 0.45f);
        }
    }

    [Fact]
    public void ALandingFoundInAPhysicsStepIsNotRepeatedByTheFramesUpdate()
    {
        // No flight time: the first physics step after the kick lands it, and its speed is then
        // 0, which the same frame's update would take for another landing.
        var npc = _f.Spawn(_f.Info(NpcType.Civil, fall: 0f), new Vector3(10f, 0f, 10f));
        var ends = 0;
        npc.OnEndKicked += _ => ends++;
        var effects = _f.EffectsAlive;

        npc.BeginKick(new Vector3(5f, 0f, 0f));
        // Five frames, not one, so that a repeated landing has time to show up in the counts.
        _f.Frames(5);

        Assert.Equal(1, ends);
        // The kick's burst, the death's, one burst and one puddle at the landing.
        Assert.Equal(effects + 4, _f.EffectsAlive);
        Assert.Same(_f.Npcs.Civil, _f.Npcs.BehaviourManager.GetCurrentBehaviourController(npc));
    }

    [Fact]
    public void AKickParameterOfAnotherKindIsRefused()
    {
        var npc = _f.Spawn(_f.Info(NpcType.Civil), new Vector3(10f, 0f, 10f));

        // The behaviour takes a KickedNpcInfo. A bare vector is turned down with false before the
        // NPC is entered in Infos.
        Assert.False(_f.Npcs.Kicked.TryStartBehaviour(npc, new Vector3(1f, 0f, 0f)));
        Assert.Empty(_f.Npcs.Kicked.Infos);
    }

    [Fact]
    public void ANewFlightOfAnNpcThatFlewBeforeAllocatesNothing()
    {
        // Pooled NPCs are kicked level after level: a flight reuses what the first one made.
        var npc = _f.Spawn(_f.Info(NpcType.Civil, fall: 0f), new Vector3(10f, 0f, 10f));
        // This first flight makes the objects that later ones reuse, so its allocations must fall
        // outside the measurement.
        npc.BeginKick(new Vector3(5f, 0f, 0f));
        _f.Frames(5);
        Assert.Same(_f.Npcs.Civil, _f.Npcs.BehaviourManager.GetCurrentBehaviourController(npc));
        // Created and held as an object beforehand, so neither making it nor boxing it is counted.
        object kick = new KickedNpcInfo(new Vector3(0f, 0f, 4f));

        // Each window stops the flight in progress and starts a new one, as a retry would.
        var started = false;
        var bytes = AllocationProbe.SteadyBytes(() =>
        {
            // The previous window's flight is still in progress, so it is stopped before the next
            // one starts.
            _f.Npcs.Kicked.Stop(npc);
            started = _f.Npcs.Kicked.TryStartBehaviour(npc, kick);
            _f.Npcs.Kicked.ProcessingFixedUpdate(npc);
        });

        // Without this, a refused start would pass as a flight that allocates nothing.
        Assert.True(started);
        Assert.Equal(0, bytes);
        // The reused info must have lost the first flight's landing and its direction (5, 0, 0),
        // or the new flight would begin as one already over.
        Assert.False(_f.Npcs.Kicked.Infos[npc].Landed);
        Assert.Equal(new Vector3(0f, 0f, 4f), _f.Npcs.Kicked.Infos[npc].Direction);
    }
}
