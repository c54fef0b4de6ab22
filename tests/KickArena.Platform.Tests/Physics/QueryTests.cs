/*
 * Checks that rays, sphere checks and overlaps return the right colliders in the right order, and
 * that they follow changes to the scene straight away. The tests place boxes and characters
 * through a PhysicsFixture and compare the answers with distances worked out from the shapes'
 * sizes. Many change a transform, a shape or an active state and query again, with or without a
 * step in between, so the place of each Run or Step call is part of what is tested. Two tests also
 * demand that repeated queries and steps allocate no memory.
 */
using System.Numerics;
using KickArena.Platform.Physics;
using KickArena.Platform.Testing;

namespace KickArena.Platform.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// A layer index, not a mask: objects take it as it is, while queries need it passed through
    /// LayerMask.Of.
    /// </summary>
    private const int ObstacleLayer = 8;

    [Fact]
    public void RayThroughThreeBodiesReportsThemNearestFirst()
    {
        using var f = new PhysicsFixture();

        // Made far to near, so the order cannot come from the order of joining.
        var far = f.Character(9f, 0f, name: "Far");
        var middle = f.Character(6f, 0f, name: "Middle");
        var near = f.Character(3f, 0f, name: "Near");
        // Longer than the three expected hits, so the returned count, not the array's length,
        // tells how many entries are valid.
        var hits = new RaycastHit[5];

        var count = f.World.RaycastNonAlloc(new Vector3(0f, 1f, 0f), Vector3.UnitX, hits, 20f);

        Assert.Equal(3, count);
        Assert.Equal(new[] { near, middle, far }, hits.Take(3).Select(h => h.Rigidbody));
        // The centres stand at 3, 6 and 9 and the ray meets each capsule one radius of 0.4
        // earlier. Rounding absorbs float error.
        Assert.Equal(new[] { 2.6f, 5.6f, 8.6f }, hits.Take(3).Select(h => MathF.Round(h.Distance, 3)));
        Assert.True(Vector3.Distance(new Vector3(2.6f, 1f, 0f), hits[0].Point) < 1e-5f);
        Assert.True(Vector3.Distance(-Vector3.UnitX, hits[0].Normal) < 1e-5f);

        // A short buffer keeps the nearest; a short ray stops where asked; the nearest cast agrees.
        Assert.Equal(2, f.World.RaycastNonAlloc(new Vector3(0f, 1f, 0f), Vector3.UnitX, hits.AsSpan(0, 2), 20f));
        Assert.Equal(new[] { near, middle }, hits.Take(2).Select(h => h.Rigidbody));
        // The direction is seven units long but the limit of 6 still counts in world units: hits
        // at 2.6 and 5.6 are in reach and 8.6 is not. A limit scaled by the direction's length
        // would reach 42 and find all three.
        Assert.Equal(2, f.World.RaycastNonAlloc(new Vector3(0f, 1f, 0f), Vector3.UnitX * 7f, hits, 6f));
        Assert.True(f.World.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitX, out var nearest));
        Assert.Same(near, nearest.Rigidbody);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void ABodyCastFindsTheFirstBodyOfAllTheHitsLookingThroughStaticsAndTheIgnoredOne(int seed)
    {
        // A crowd among crates of every height, rays from the middle of a character in every
        // direction: the body cast agrees with the first hit on another body of a full cast,
        // before and after the crowd moves.
        using var f = new PhysicsFixture();
        // Seeded, so a failing case can be replayed. Adding, removing or reordering a call to
        // random shifts the values drawn after it and so changes the whole scenario.
        var random = new Random(seed);
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 60; i++)
        {
            var x = (float)(random.NextDouble() * 24.0) - 12f;
            var z = (float)(random.NextDouble() * 24.0) - 12f;
            // Even numbers become characters and odd ones crates, 30 of each. Crates are 0.3 to
            // 2.3 tall and their centres sit at half their height, so they rest on the floor.
            if (i % 2 == 0)
            {
                bodies.Add(f.Character(x, z, name: $"Npc{i}"));
            }
            else
            {
                var size = new Vector3(0.5f + (float)random.NextDouble(), 0.3f + (2f * (float)random.NextDouble()), 0.5f + (float)random.NextDouble());
                f.Box(new Vector3(x, size.Y * 0.5f, z), size, (float)(random.NextDouble() * 90.0), name: $"Crate{i}");
            }
        }

        f.Run(1);
        // More room than the 60 colliders in the scene can fill, so the full cast that serves as
        // the reference is not cut short.
        var all = new RaycastHit[200];
        var found = 0;
        for (var ray = 0; ray < 300; ray++)
        {
            // Between the casts the crowd walks, is stepped, jumps about and loses colliders,
            // so a cast must never see it where it was.
            if (ray % 50 == 49)
            {
                foreach (var b in bodies)
                {
                    // Gives each axis a speed between -15 and 15, enough to scatter the crowd
                    // during the 25 steps that follow.
                    b.Velocity = new Vector3((float)random.NextDouble() - 0.5f, 0f, (float)random.NextDouble() - 0.5f) * 30f;
                }

                f.Run(25);
            }
            else if (ray % 50 == 24)
            {
                var jumper = bodies[random.Next(bodies.Count)];
                // Moved through the transform with no step afterwards, so the casts that follow
                // must pick up the new place by themselves.
                jumper.SceneObject.Position = new Vector3((float)(random.NextDouble() * 30.0) - 15f, 0f, (float)(random.NextDouble() * 30.0) - 15f);
            }
            else if (ray % 50 == 37)
            {
                var gone = bodies[random.Next(bodies.Count)].SceneObject.GetComponent<CapsuleCollider>()!;
                // Toggles rather than disables, so a body picked a second time gets its collider
                // back.
                gone.Enabled = !gone.Enabled;
            }

            var own = bodies[ray % bodies.Count];
            // Between 0.5 and 1.5 above the floor on the body's own axis, so the ray starts inside
            // its capsule.
            var origin = own.SceneObject.Position + new Vector3(0f, 0.5f + (float)random.NextDouble(), 0f);
            var angle = random.NextDouble() * Math.Tau;
            // Slightly tilted and not of unit length. Both casts get the same vector, so their
            // distances stay comparable.
            var direction = new Vector3((float)Math.Cos(angle), (float)((random.NextDouble() * 0.2) - 0.1), (float)Math.Sin(angle));
            var length = 5f + (float)(random.NextDouble() * 60.0);

            var count = f.World.RaycastNonAlloc(origin, direction, all, length);
            // Hits come nearest first, so the first one with a body other than own is the answer
            // wanted. Crates have no body and are skipped. With no match this gives a default hit,
            // whose Collider is null.
            var first = all.Take(count).FirstOrDefault(h => h.Rigidbody is { } b && !ReferenceEquals(b, own));
            var hit = f.World.RaycastBody(origin, direction, own, out var body, length);

            // Covers misses too: with no body in reach, both hits must have a null collider and an
            // equal distance.
            Assert.Equal(first.Collider is not null, hit);
            Assert.Same(first.Collider, body.Collider);
            // Compared without a tolerance, so both casts must arrive at exactly the same number.
            Assert.Equal(first.Distance, body.Distance);
            found += hit ? 1 : 0;
        }

        // Guards against an empty success: if hardly any ray met a body, the two casts would agree
        // without proving much.
        Assert.True(found > 60, $"only {found} rays met a body");
    }

    [Theory]
    [InlineData(1.9f, false)] // above the 1.8-tall capsules
    [InlineData(1.7f, true)]
    [InlineData(-0.1f, false)] // below them
    public void RaysHonourTheVerticalExtents(float height, bool hits)
    {
        using var f = new PhysicsFixture();
        f.Character(3f, 0f);

        // The capsule spans heights 0 to 1.8. At 1.7 the ray still cuts the round cap, whose
        // centre is at 1.4 with radius 0.4, while 1.9 and -0.1 pass over and under it.
        Assert.Equal(hits, f.World.Raycast(new Vector3(0f, height, 0f), Vector3.UnitX, out _, 10f));
    }

    [Fact]
    public void RayFromInsideAColliderPassesItAndMasksChooseLayers()
    {
        using var f = new PhysicsFixture();
        var shooter = f.Character(0f, 0f, name: "Shooter");
        var wall = f.Box(new Vector3(3f, 1f, 0f), new Vector3(0.5f, 2f, 4f), layer: ObstacleLayer);
        // Behind the wall and on the layer that the default ray mask leaves out, so it shows up
        // only when the mask asks for everything.
        f.Box(new Vector3(5f, 1f, 0f), new Vector3(0.5f, 2f, 4f), layer: LayerMask.IgnoreRaycastLayer);

        Assert.True(f.World.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitX, out var hit));
        Assert.Same(wall, hit.Collider);
        Assert.Null(hit.Rigidbody);
        Assert.NotSame(shooter, hit.Rigidbody);

        var hits = new RaycastHit[5];
        // With the obstacle layer taken out of the default mask, the wall is gone too, and the
        // shooter does not count because the ray starts inside it.
        Assert.Equal(0, f.World.RaycastNonAlloc(new Vector3(0f, 1f, 0f), Vector3.UnitX, hits, 10f, ~LayerMask.Of(ObstacleLayer) & LayerMask.DefaultRaycastLayers));
        // The two boxes at 3 and 5. Even with all layers asked for, the shooter around the origin
        // is not reported.
        Assert.Equal(2, f.World.RaycastNonAlloc(new Vector3(0f, 1f, 0f), Vector3.UnitX, hits, 10f, LayerMask.Everything));
    }

    [Fact]
    public void RotatedBoxOverlapFindsWhatLiesInsideItOnly()
    {
        using var f = new PhysicsFixture();

        // A box 10 long, 1 wide and 1 tall along the diagonal x = z, its floor at 0.
        var inside = f.Box(new Vector3(3f, 0.5f, 3f), new Vector3(0.4f, 0.4f, 0.4f), name: "Inside");
        var sphereObj = f.Engine.CreateObject("Ball");
        sphereObj.Position = new Vector3(-2f, 0.5f, -2f);
        var ball = sphereObj.AddComponent<SphereCollider>();
        ball.Radius = 0.3f;
        f.Box(new Vector3(3f, 0.5f, -3f), new Vector3(0.4f, 0.4f, 0.4f), name: "Beside"); // inside the unturned box
        // A near miss: its centre lies about 0.85 from the diagonal, while the query's half width
        // of 0.5 and this box's reach of about 0.28 in that direction add up to only 0.78.
        f.Box(new Vector3(1f, 0.5f, 2.2f), new Vector3(0.4f, 0.4f, 0.4f), name: "JustBeside");
        f.Box(new Vector3(2f, 1.3f, 2f), new Vector3(0.4f, 0.4f, 0.4f), name: "Above"); // from 1.1 up
        var results = new Collider[5];

        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        // The size is given as half extents, so 5 along z makes the box 10 long. Turning it by 45
        // degrees about y swings the z axis onto x = z.
        var count = f.World.OverlapBoxNonAlloc(new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 5f), results, rotation);

        // Nearest to the box's centre first.
        Assert.Equal(new Collider[] { ball, inside }, results.Take(count));
    }

    [Fact]
    public void OverlapKeepsTheNearestToTheCentreWhenTheBufferIsShort()
    {
        using var f = new PhysicsFixture();
        var boxes = new List<BoxCollider>();
        // Made from the farthest to the nearest, so neither the order nor the choice of the five
        // kept can come from the order of creation.
        for (var i = 7; i >= 0; i--)
        {
            boxes.Add(f.Box(new Vector3(i * 1f, 0.5f, 0f), new Vector3(0.5f, 1f, 0.5f), name: $"B{i}"));
        }

        var results = new Collider[5];
        // Reaches from x = -10 to 10 and so covers all eight boxes, though the buffer has room for
        // five.
        var count = f.World.OverlapBoxNonAlloc(new Vector3(0f, 0.5f, 0f), new Vector3(10f, 0.5f, 0.5f), results);

        Assert.Equal(5, count);
        Assert.Equal(new[] { "B0", "B1", "B2", "B3", "B4" }, results.Select(c => c.SceneObject.Name));
    }

    [Fact]
    public void FlatBoxOfNoLengthStillFindsWhatItCuts()
    {
        using var f = new PhysicsFixture();
        var wall = f.Box(new Vector3(0f, 1f, 0f), new Vector3(0.5f, 2f, 4f));
        var results = new Collider[5];

        // Zero half extent along x makes the box a flat sheet. At x = 0.1 it lies within the
        // wall's span of -0.25 to 0.25; at 0.3 it is outside.
        Assert.Equal(1, f.World.OverlapBoxNonAlloc(new Vector3(0.1f, 0.6f, 0f), new Vector3(0f, 0.5f, 0.3f), results));
        Assert.Same(wall, results[0]);
        Assert.Equal(0, f.World.OverlapBoxNonAlloc(new Vector3(0.3f, 0.6f, 0f), new Vector3(0f, 0.5f, 0.3f), results));
    }

    [Theory]
    [InlineData(0.001f, false)]
    [InlineData(-0.001f, true)]
    public void SphereRestingJustAboveAFloorOnTheObstacleLayerFindsNothing(float gap, bool found)
    {
        using var f = new PhysicsFixture();
        var floor = f.Box(new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f), layer: ObstacleLayer, name: "Floor");
        f.Character(3f, 0f, name: "NotAnObstacle");
        const float r = 0.5f;
        // The floor's top is at height 0, so the sphere clears it by the gap, or sinks in by 0.001
        // when the gap is negative.
        var center = new Vector3(2.5f, r + gap, 0f);
        var mask = LayerMask.Of(ObstacleLayer);
        var results = new Collider[5];

        Assert.Equal(found, f.World.CheckSphere(center, r, mask));
        var count = f.World.OverlapSphereNonAlloc(center, r, results, mask);
        Assert.Equal(found ? new Collider[] { floor } : Array.Empty<Collider>(), results.Take(count));

        // The character right beside it is found only when its layer is asked for.
        Assert.True(f.World.CheckSphere(center, r, LayerMask.Of(0)));
    }

    [Fact]
    public void QueriesSeeTransformChangesWithoutAStep()
    {
        using var f = new PhysicsFixture();
        var wall = f.Box(new Vector3(3f, 1f, 0f), new Vector3(0.5f, 2f, 4f));
        Assert.True(f.World.CheckSphere(new Vector3(3f, 1f, 0f), 0.1f));

        // No step runs anywhere in this test, so the old place must be empty and the new one
        // filled as soon as the position is set.
        wall.SceneObject.Position = new Vector3(30f, 1f, 0f);
        Assert.False(f.World.CheckSphere(new Vector3(3f, 1f, 0f), 0.1f));
        Assert.True(f.World.CheckSphere(new Vector3(30f, 1f, 0f), 0.1f));

        wall.Size = new Vector3(0.5f, 2f, 40f);
        // The longer wall reaches 20 to each side of its centre, so z = 15 is now inside it. With
        // the old size it ended at 2.
        Assert.True(f.World.CheckSphere(new Vector3(30f, 1f, 15f), 0.1f));
        Assert.Equal(new Vector3(0.5f, 2f, 40f), wall.Bounds.Size);
    }

    [Fact]
    public void QueriesAndStepsAllocateNothingOnceWarm()
    {
        using var f = new PhysicsFixture();
        for (var i = 0; i < 20; i++)
        {
            f.Box(new Vector3(i * 2f, 1f, 5f), new Vector3(1f, 2f, 0.5f));
            var body = f.Character(i * 2f, 0f, name: $"C{i}");
            body.SceneObject.AddComponent<Mover>().Velocity = new Vector3(0f, 0f, i % 2 == 0 ? 4f : 40f);
            // Room is reserved up front, because a list growing inside the recorder would
            // otherwise count as an allocation made by the step.
            body.SceneObject.AddComponent<ContactRecorder>().Calls.Capacity = 10_000;
        }

        var hits = new RaycastHit[5];
        var colliders = new Collider[5];
        // The buffers and the rotation are made once outside Work, so the measured calls only
        // reuse them.
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        void Work()
        {
            f.World.Step(PhysicsFixture.Step);
            f.World.Raycast(new Vector3(-1f, 1f, 0.5f), Vector3.UnitX, out _);
            f.World.RaycastNonAlloc(new Vector3(-1f, 1f, 0.5f), Vector3.UnitX, hits);
            f.World.OverlapBoxNonAlloc(new Vector3(10f, 1f, 0f), new Vector3(10f, 1f, 3f), colliders, rotation);
            f.World.OverlapSphereNonAlloc(new Vector3(10f, 1f, 0f), 5f, colliders);
            f.World.CheckSphere(new Vector3(10f, 1f, 0f), 5f);
        }

        // Warm: every body has reached its wall and the contact lists have grown to size.
        for (var i = 0; i < 120; i++)
        {
            Work();
        }

        Assert.Equal(0, AllocationProbe.SteadyBytes(Work, repetitions: 50));
    }

    [Fact]
    public void AnObstacleDeactivatedAndMovedComesBackWhereItIsWithoutAllocating()
    {
        using var f = new PhysicsFixture();
        var crate = f.Box(new Vector3(5f, 1f, 0f), new Vector3(1f, 2f, 1f)).SceneObject;
        var round = 0;
        void Cycle()
        {
            // Out of the arena and back elsewhere, as a pooled obstacle between levels.
            crate.SetActive(false);
            f.World.Step(PhysicsFixture.Step);
            // Moved while inactive, in turn to 5, 6 and 7, so each return has to register the
            // crate at a place other than the one it left.
            crate.Position = new Vector3(5f + (round++ % 3), 1f, 0f);
            crate.SetActive(true);
            f.World.Step(PhysicsFixture.Step);
        }

        // Two unmeasured rounds come first, so that storage set up on first use is not charged to
        // the measurement.
        Cycle();
        Cycle();
        Assert.Equal(0, AllocationProbe.SteadyBytes(Cycle, repetitions: 6));

        // Where it stands now, and only there, it stops rays and bodies.
        crate.Position = new Vector3(8f, 1f, 0f);
        crate.SetActive(false);
        f.World.Step(PhysicsFixture.Step);
        Assert.False(f.World.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitX, out _, 20f));
        crate.SetActive(true);
        var body = f.Character(5f, 0f);
        body.Velocity = new Vector3(4f, 0f, 0f);
        f.World.Step(PhysicsFixture.Step);
        Assert.True(f.World.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitX, out var hit, 20f));
        // The body stands in front of the crate, so it must be hit first. A crate still registered
        // at x = 5 would get in the way.
        Assert.Same(body.GetComponent<CapsuleCollider>(), hit.Collider);
        for (var i = 0; i < 60; i++)
        {
            // Set again before each step, since there is no Mover here and the contact may take
            // the speed away.
            body.Velocity = new Vector3(4f, 0f, 0f);
            f.World.Step(PhysicsFixture.Step);
        }

        // The crate's near face is at 7.5, so the body stops near 7.5 - 0.4 = 7.1. A crate left
        // behind at 7 would have held it at about 6.1, below the range.
        Assert.InRange(body.SceneObject.Position.X, 6.5f, 7.2f);
    }

    [Fact]
    public void ModelTurnedUnderAMovingBodyMovesItsColliderInTheQueries()
    {
        using var f = new PhysicsFixture();
        var presenter = f.Engine.CreateObject("Presenter");
        var body = presenter.AddComponent<Rigidbody>();
        var model = f.Engine.CreateObject("Model", presenter);
        var arm = f.Engine.CreateObject("Arm", model);
        arm.LocalPosition = new Vector3(2f, 1f, 0f);
        arm.AddComponent<SphereCollider>().Radius = 0.3f;
        body.Velocity = new Vector3(0f, 0f, 1f);

        // Steps move the presenter; the model in between is then turned by the game.
        f.Run(5);
        // A quarter turn about y swings the arm's local offset (2, 1, 0) to (0, 1, -2).
        model.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        // Read after the steps, because the presenter has moved along z and the expected places
        // are relative to it.
        var z = presenter.Position.Z;
        Assert.True(f.World.CheckSphere(new Vector3(0f, 1f, z - 2f), 0.1f));
        Assert.False(f.World.CheckSphere(new Vector3(2f, 1f, z), 0.1f));

        // And the body's own footprint follows: its fixture hits a wall there.
        f.Box(new Vector3(0f, 1f, z - 3f), new Vector3(4f, 2f, 0.5f));
        body.Velocity = new Vector3(0f, 0f, -2f);
        f.Run(60);
        // Counted from the wall's centre at z - 3: half its thickness 0.25, the sphere's radius
        // 0.3 and the arm's reach of 2 put the presenter at z - 0.45.
        Assert.InRange(presenter.Position.Z, z - 3f + 0.25f + 0.3f + 2f - 0.01f, z - 3f + 0.25f + 0.3f + 2f + 0.03f);
    }

    [Fact]
    public void KinematicBodyCarriedByAMovingParentBodyCollidesWhereItStands()
    {
        using var f = new PhysicsFixture();
        var carrier = f.Character(0f, 0f, name: "Carrier");
        var rider = f.Character(0f, 0f, name: "Rider");
        rider.IsKinematic = true;
        // The local pose is kept here and then replaced by the next line, which sets the rider 3
        // units along z, clear of the carrier.
        rider.SceneObject.SetParent(carrier.SceneObject, worldPositionStays: false);
        rider.SceneObject.LocalPosition = new Vector3(0f, 0f, 3f);
        f.Run(1);

        // Only the steps move the carrier; the rider goes along as its child.
        carrier.Velocity = new Vector3(5f, 0f, 0f);
        f.Run(50);
        carrier.IsKinematic = true;
        // Read once the carrier has finished its run, because the ray, the probe's start and the
        // final range are all measured from it.
        var at = rider.Position;
        Assert.True(at.X > 4.9f, $"{at}");

        Span<RaycastHit> hits = new RaycastHit[5];
        var count = f.World.RaycastNonAlloc(new Vector3(at.X - 2f, 1f, at.Z), Vector3.UnitX, hits, 4f);
        Assert.Equal(1, count);
        Assert.Same(rider, hits[0].Rigidbody);

        var probe = f.Character(at.X - 2f, at.Z, name: "Probe");
        probe.Velocity = new Vector3(3f, 0f, 0f);
        f.Run(60);
        // Two capsules of radius 0.4 touch when their centres are 0.8 apart.
        Assert.InRange(probe.Position.X, at.X - 0.8f - 0.03f, at.X - 0.8f + 0.01f);
    }

    [Fact]
    public void ChangedShapeNumbersTakeEffectAtTheNextQueryAndStep()
    {
        using var f = new PhysicsFixture();
        var body = f.Character(0f, 0f);
        var capsule = body.SceneObject.GetComponent<CapsuleCollider>()!;
        Assert.False(f.World.CheckSphere(new Vector3(1.5f, 1f, 0f), 0.1f));

        capsule.Radius = 1.5f;
        // At the old radius of 0.4 the capsule would end well short of x = 1.4, so a hit here
        // means the new radius counts without a step.
        Assert.True(f.World.CheckSphere(new Vector3(1.4f, 1f, 0f), 0.1f));

        f.Box(new Vector3(3f, 1f, 0f), new Vector3(0.5f, 2f, 4f));
        body.SceneObject.AddComponent<Mover>().Velocity = new Vector3(3f, 0f, 0f);
        f.Run(60);
        // The wall's near face is at 2.75 and the new radius is 1.5, so the body stops near 1.25.
        // The old radius would have let it go on to 2.35.
        Assert.InRange(body.Position.X, 2.75f - 1.5f - 0.03f, 2.75f - 1.5f + 0.01f);
    }
}
