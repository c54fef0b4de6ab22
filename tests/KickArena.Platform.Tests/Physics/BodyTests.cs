/*
 * Drives characters and boxes through small physics scenes and compares the resulting poses and
 * velocities with figures worked out by hand. Each scenario builds its own fixture, so nothing
 * carries over between tests: boxes are placed by centre and size, characters by x and z, then
 * f.Run advances a number of fixed steps. A step lasts 0.02 s, so 50 steps are one second and a
 * body at 2 units/s covers 2 units in them. Characters have a radius of 0.4 unless told otherwise,
 * and height only decides what they can touch. The two tunnelling tests share MaxReach and differ
 * in whether sub-stepping is on.
 */
using System.Numerics;
using KickArena.Platform.Physics;

namespace KickArena.Platform.Tests.Physics;

public sealed class BodyTests
{
    [Fact]
    public void BodyDrivenAtAWallStopsAtIt()
    {
        using var f = new PhysicsFixture();
        f.Box(new Vector3(3f, 1f, 0f), new Vector3(0.5f, 2f, 4f));
        var body = f.Character(0f, 0f);
        body.SceneObject.AddComponent<Mover>().Velocity = new Vector3(5f, 0f, 0f);

        // Unhindered, 5 units/s for 100 steps would carry it 10 units, far beyond the wall, so
        // ending near x = 2.35 can only come from the contact.
        f.Run(100);

        // The capsule's surface rests on the wall's face at x = 2.75.
        Assert.InRange(body.Position.X, 2.75f - 0.4f - 0.03f, 2.75f - 0.4f + 0.01f);
        Assert.Equal(0f, body.Position.Z, 3);
        Assert.Equal(0f, body.Position.Y);
        Assert.True(body.Speed < 0.5f, $"speed {body.Speed}");
    }

    [Fact]
    public void ABodysStaticNeighboursAreTheStillCollidersNearItAndNotTheFloor()
    {
        using var f = new PhysicsFixture();
        f.Box(new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        // Spans x 0.5 to 1.5, leaving a gap of 0.1 to the first body's surface at 0.4 but 1.1 to
        // the second's at -0.6.
        var near = f.Box(new Vector3(1f, 1f, 0f), new Vector3(1f, 2f, 4f));
        f.Box(new Vector3(10f, 1f, 0f), new Vector3(1f, 2f, 4f));
        var body = f.Character(0f, 0f);
        var other = f.Character(-1f, 0f);
        // The caller owns the buffer; the query fills it from the front and returns the count, so
        // only that slice may be read.
        Span<Collider> found = new Collider[8];

        f.Run(2);

        // The box beside it: yes; the floor under it, the far box and the other body: no (nor,
        // for the other body a little further off, the box beside the first).
        Assert.Same(near, Assert.Single(found[..body.GetStaticNeighbours(found)].ToArray()));
        Assert.Equal(0, other.GetStaticNeighbours(found));

        // Still over the floor, which reaches x = -20, but now about 6 units from the near box:
        // the answer must follow the body and not keep the earlier result.
        body.SceneObject.Position = new Vector3(-6f, 0f, 0f);
        f.Run(2);
        Assert.Equal(0, body.GetStaticNeighbours(found));
    }

    [Fact]
    public void WallBelowOrAboveABodyDoesNotStopIt()
    {
        using var f = new PhysicsFixture();

        // A floor slab under the character and a beam over its head: neither overlaps it in height.
        f.Box(new Vector3(3f, -0.5f, 0f), new Vector3(0.5f, 1f, 4f));
        // The beam spans y 2 to 3 and the slab above ends exactly at y = 0, the height the
        // character stands at, so bare touching must not count as overlap.
        f.Box(new Vector3(3f, 2.5f, 0f), new Vector3(0.5f, 1f, 4f));
        var body = f.Character(0f, 0f);
        body.SceneObject.AddComponent<Mover>().Velocity = new Vector3(5f, 0f, 0f);

        // 60 steps at 5 units/s make 6 units; passing x = 5 means both obstacles, which end at x =
        // 3.25, were cleared without being slowed much.
        f.Run(60);

        Assert.True(body.Position.X > 5f, $"x {body.Position.X}");
    }

    [Fact]
    public void TwoOverlappingBodiesPushEachOtherApart()
    {
        using var f = new PhysicsFixture();
        var a = f.Character(0f, 0f, name: "A");
        var b = f.Character(0.5f, 0f, name: "B");

        // They start 0.5 apart with radii adding up to 0.8, so the solver has 0.3 of overlap to
        // undo; the range below allows a little penetration or overshoot.
        f.Run(60);

        var gap = b.Position.X - a.Position.X;
        Assert.InRange(gap, 0.79f, 0.9f);

        // Equal masses share the push: the midpoint stays.
        Assert.Equal(0.25f, (a.Position.X + b.Position.X) * 0.5f, 2);
    }

    /// <summary>
    /// The two rows reach the same result by different routes: one body is kinematic, the other
    /// stays dynamic with all its axes frozen.
    /// </summary>
    [Theory]
    [InlineData(true, RigidbodyConstraints.None)]
    [InlineData(false, RigidbodyConstraints.FreezeAll)]
    public void KinematicAndAllFrozenBodiesStayPutWhenStruck(bool kinematic, RigidbodyConstraints constraints)
    {
        using var f = new PhysicsFixture();
        var target = f.Character(2f, 0f, name: "Target");
        target.IsKinematic = kinematic;
        target.Constraints = constraints;
        var striker = f.Character(0f, 0f, name: "Striker", mass: 50f);
        // The small z part makes the blow off-centre: contact comes after about 0.2 s, when the
        // striker is 0.1 to the side, so the push on the target has both an x and a z component.
        striker.SceneObject.AddComponent<Mover>().Velocity = new Vector3(6f, 0f, 0.5f);

        f.Run(80);

        // Compared exactly, without tolerance: even a tiny drift from the heavier striker would
        // fail.
        Assert.Equal(new Vector3(2f, 0f, 0f), target.Position);
        Assert.Equal(Quaternion.Identity, target.Rotation);
        Assert.Equal(Vector3.Zero, target.Velocity);

        // It still collides: the striker is held off at the sum of the radii.
        Assert.True(Vector3.Distance(striker.Position, target.Position) > 0.77f);
    }

    [Fact]
    public void FrozenAxesAndYawAreHonoured()
    {
        using var f = new PhysicsFixture();
        var body = f.Character(0f, 0f);
        // Or-ed in, so the constraints the fixture already gave the character stay in force.
        body.Constraints |= RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotationY;
        body.Velocity = new Vector3(3f, 5f, 2f);
        body.AngularVelocity = new Vector3(0f, 4f, 0f);

        // Read back before any step has run, so the frozen parts are already gone by then and are
        // not merely ignored by the solver. The y part is dropped as well.
        Assert.Equal(new Vector3(0f, 0f, 2f), body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        f.Run(50);

        Assert.Equal(0f, body.Position.X);
        Assert.Equal(2f, body.Position.Z, 2);
        Assert.Equal(Quaternion.Identity, body.Rotation);
    }

    [Fact]
    public void TransformWritesMoveTheBodyAndStepsWriteThePoseBack()
    {
        using var f = new PhysicsFixture();
        var body = f.Character(0f, 0f);
        // One write goes through the scene object and the next through the body; the step must
        // start from both.
        body.SceneObject.Position = new Vector3(10f, 0f, 10f);
        body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        body.Velocity = new Vector3(0f, 0f, 1f);
        body.AngularVelocity = new Vector3(0f, 1f, 0f);

        f.Run(50);

        Assert.Equal(10f, body.Position.X, 3);
        Assert.Equal(11f, body.Position.Z, 2);

        // Half a turn plus one radian of positive yaw (turning +z toward +x).
        Assert.Equal((MathF.PI / 2f) + 1f, PhysicsWorld.YawOf(body.Rotation), 2);
        // The collider has to follow too: its centre sits 0.9 above the body's origin, at the
        // position the steps wrote back.
        var bounds = body.SceneObject.GetComponent<CapsuleCollider>()!.Bounds;
        Assert.Equal(new Vector3(10f, 0.9f, 11f).X, bounds.Center.X, 3);
        Assert.Equal(0.9f, bounds.Center.Y, 4);
    }

    [Fact]
    public void RewritingABodysTransformUnchangedTouchesNothingWhileAChangeStillReachesTheWorld()
    {
        using var f = new PhysicsFixture();
        var body = f.Character(0f, 0f);
        var bar = body.SceneObject.AddComponent<BoxCollider>();
        // With its centre at 0.5 the bar spans x -0.1 to 0.1 and z -1.5 to 1.5, so only a turn
        // brings it near the probe used below.
        bar.Size = new Vector3(0.2f, 1f, 3f);
        bar.Center = new Vector3(0f, 0.5f, 0f);
        f.Run(2);
        var obj = body.SceneObject;
        var version = obj.TransformVersion;

        // The movement controllers write the pose every step, changed or not: at rest or sliding.
        body.Rotation = body.Rotation;
        body.Position = body.Position;
        f.Run(1);
        Assert.Equal(version, obj.TransformVersion);
        body.Velocity = new Vector3(1f, 0f, 0f);
        f.Run(1);
        // Taken afresh, because the step just run moved the body and so may have changed the
        // version itself.
        version = obj.TransformVersion;
        body.Rotation = body.Rotation;
        Assert.Equal(version, obj.TransformVersion);
        body.Velocity = Vector3.Zero;
        // Back to the origin, undoing the slide, so that the probe distances below hold.
        body.Position = Vector3.Zero;

        // A quarter turn lays the bar along x, where the broad phase must now offer it.
        var probe = new Vector3(1.2f, 0.5f, 0f);
        Assert.False(f.World.CheckSphere(probe, 0.1f));
        // No step runs between these writes and the queries: the world has to see a changed pose
        // at once. Turned, the bar reaches x = 1.5 and covers the probe at 1.2; moved to z = 2, it
        // leaves the probe and meets the shifted one.
        body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Assert.True(f.World.CheckSphere(probe, 0.1f));
        body.Position = new Vector3(0f, 0f, 2f);
        Assert.False(f.World.CheckSphere(probe, 0.1f));
        Assert.True(f.World.CheckSphere(probe + new Vector3(0f, 0f, 2f), 0.1f));
    }

    /// <summary>
    /// At 30 units/s a step covers 0.6, more than the wall's thickness of 0.5. The starts shift
    /// where the steps fall: with radius 0.25 touch begins at x = 2.5, and from 0.05 the centre
    /// goes 2.45, then 3.05, while from 0.15 it lands at 2.55, already in contact.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.00f)]
    [InlineData(0.25f, 0.05f)]
    [InlineData(0.25f, 0.08f)]
    [InlineData(0.25f, 0.15f)]
    [InlineData(0.25f, 0.30f)]
    [InlineData(0.25f, 0.45f)]
    [InlineData(0.4f, 0.00f)]
    [InlineData(0.4f, 0.30f)]
    public void FastBodyDoesNotPassThroughAThinWall(float radius, float start)
    {
        // 3 is the wall's middle; a centre beyond it could be pushed out on the far side.
        Assert.True(MaxReach(radius, start, subSteps: true) < 3f);
    }

    [Fact]
    public void WithoutSubStepsTheFastBodyWouldTunnel()
    {
        // What the guard is for: from these starts the last step before the wall begins just out
        // of touch and ends with the centre past the wall's middle, so Aether's discrete step
        // alone pushes the body out on the far side.
        Assert.True(MaxReach(0.25f, 0.05f, subSteps: false) > 3.25f);
        Assert.True(MaxReach(0.25f, 0.08f, subSteps: false) > 3.25f);
    }

    /// <summary>Drives a body of the radius at 30 units/s into a 0.5-thick wall at x 2.75..3.25; returns the largest x its centre reached.</summary>
    private static float MaxReach(float radius, float start, bool subSteps)
    {
        using var f = new PhysicsFixture();
        f.World.SubSteppingEnabled = subSteps;
        f.Box(new Vector3(3f, 1f, 0f), new Vector3(0.5f, 2f, 6f));
        var body = f.Character(start, 0f, radius);
        body.SceneObject.AddComponent<Mover>().Velocity = new Vector3(30f, 0f, 0f);
        var max = float.NegativeInfinity;
        for (var i = 0; i < 40; i++)
        {
            // Sampled after every step, since the final position alone would hide a body that went
            // deep into the wall and was pushed back.
            f.Run(1);
            max = MathF.Max(max, body.Position.X);
        }

        return max;
    }

    [Fact]
    public void KinematicMovePositionTravelsDuringTheStepAndPushesWhatItMeets()
    {
        using var f = new PhysicsFixture();
        var pusher = f.Character(0f, 0f, name: "Pusher");
        pusher.IsKinematic = true;
        var pushed = f.Character(1f, 0f, name: "Pushed");

        for (var i = 1; i <= 25; i++)
        {
            // The target is set before each step and lies 0.08 further on, a speed of 4 units/s.
            // Contact begins once the pusher passes x = 0.2, in the third step.
            pusher.MovePosition(new Vector3(i * 0.08f, 0f, 0f));
            f.Run(1);
        }

        Assert.Equal(2f, pusher.Position.X, 4);
        // With the pusher at 2 and radii adding up to 0.8, the pushed body belongs near 2.8; 0.1
        // is left for penetration.
        Assert.True(pushed.Position.X > 2.7f, $"pushed x {pushed.Position.X}");
    }

    /// <summary>
    /// Impulse and Force are divided by the mass of 2, the other two modes are not: 2 / 2 = 1
    /// against 2, and 100 / 2 * 0.02 = 1 against 100 * 0.02 = 2.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 1f)]
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]
    [InlineData(ForceMode.Force, 100f, 1f)] // 100 N on 2 kg for one 0.02 s step
    [InlineData(ForceMode.Acceleration, 100f, 2f)]
    public void ForcesChangeVelocityByTheirMode(ForceMode mode, float amount, float expectedSpeed)
    {
        using var f = new PhysicsFixture();
        var body = f.Character(0f, 0f, mass: 2f);
        f.Run(1);

        body.AddForce(new Vector3(amount, 7f, 0f), mode);
        // Only the continuous modes need a step to act; the other two must show in the velocity
        // straight away.
        if (mode is ForceMode.Force or ForceMode.Acceleration)
        {
            f.Run(1);
        }

        Assert.Equal(expectedSpeed, body.Velocity.X, 3);
        Assert.Equal(0f, body.Velocity.Y);
    }

    [Fact]
    public void MotionSetWhileTheBodyIsOffIsKeptForWhenItComesOn()
    {
        using var f = new PhysicsFixture();
        var body = f.Character(0f, 0f);
        body.SceneObject.SetActive(false);
        body.Velocity = new Vector3(0f, 0f, 2f);
        body.SceneObject.SetActive(true);

        f.Run(50);

        Assert.Equal(2f, body.Position.Z, 2);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0f);
        // Assert.Throws wants the exact type, so a derived exception such as
        // ArgumentOutOfRangeException would not pass here.
        Assert.Throws<ArgumentException>(() => body.Velocity = new Vector3(float.NaN, 0f, 0f));
    }

    [Theory]
    [InlineData("Position", false)]
    [InlineData("Rotation", false)]
    [InlineData("MovePosition", false)]
    [InlineData("MovePosition", true)]
    [InlineData("MoveRotation", false)]
    [InlineData("MoveRotation", true)]
    public void NonFinitePosesAreRefusedAtEveryEntryPoint(string entry, bool kinematic)
    {
        using var f = new PhysicsFixture();
        var body = f.Character(1f, 2f);
        body.IsKinematic = kinematic;
        f.Run(1);

        foreach (var bad in new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity })
        {
            Action set = entry switch
            {
                "Position" => () => body.Position = new Vector3(1f, 0f, bad),
                "Rotation" => () => body.Rotation = new Quaternion(0f, bad, 0f, 1f),
                "MovePosition" => () => body.MovePosition(new Vector3(bad, 0f, 2f)),
                _ => () => body.MoveRotation(new Quaternion(0f, 0f, bad, 1f)),
            };
            Assert.Throws<ArgumentException>(set);
        }

        // Steps run after the refusals, so a bad target that was stored before the exception would
        // still show up in the pose.
        f.Run(2);
        Assert.Equal(new Vector3(1f, 0f, 2f), body.Position);
        Assert.Equal(Quaternion.Identity, body.Rotation);
    }

    [Theory]
    [InlineData("transform position")]
    [InlineData("transform rotation")]
    [InlineData("transform scale")]
    [InlineData("overflowing force")]
    public void OneBadBodyCannotPoisonTheWorld(string fault)
    {
        using var f = new PhysicsFixture();
        f.Box(new Vector3(0f, 1f, 4f), new Vector3(6f, 2f, 0.5f), name: "Wall");
        var bystander = f.Character(8f, -3f, name: "Bystander");
        bystander.Velocity = new Vector3(0f, 0f, 1f);
        var bad = f.Character(0f, 0f, name: "Bad");
        f.Run(1);

        // Non-finite values that reach the world behind the body's back, or finite ones that overflow in the solver.
        switch (fault)
        {
            case "transform position":
                bad.SceneObject.Position = new Vector3(float.NaN, 0f, 0f);
                break;
            case "transform rotation":
                bad.SceneObject.Rotation = new Quaternion(0f, float.NaN, 0f, 1f);
                break;
            case "transform scale":
                bad.SceneObject.LocalScale = new Vector3(float.PositiveInfinity);
                break;
            default:
                // Both numbers are finite and pass as input, but mass times acceleration would be
                // 3e68, beyond the float limit of about 3.4e38.
                bad.Mass = 1e30f;
                bad.AddForce(new Vector3(3e38f, 0f, 0f), ForceMode.Acceleration);
                break;
        }

        f.Run(3);
        Assert.True(f.Engine.Log.Contains(Platform.Core.LogLevel.Warning, "non-finite"), fault);
        // Removing the faulty body must work as well, and the world must then still take in and
        // move a new one.
        f.Engine.Destroy(bad.SceneObject);
        f.Run(1);
        var later = f.Character(-3f, 3f, name: "Later");
        later.Velocity = new Vector3(2f, 0f, 0f);
        f.Run(20);

        Assert.Equal(8f, bystander.Position.X, 3);
        // 1 + 3 + 1 + 20 steps make 0.5 s at 1 unit/s, from -3 to -2.5: no step was lost to the
        // bad body. The later one gets only the last 20, so 0.8 units, from -3 to -2.2.
        Assert.InRange(bystander.Position.Z, -2.6f, -2.4f);
        Assert.InRange(later.Position.X, -2.25f, -2.15f);
        Assert.Equal(3f, later.Position.Z, 3);
    }
}
