/*
 * Plays short physics scenes and checks which collision callbacks reach each side, at which step
 * and with what data. A PhysicsFixture builds the walls and characters, a Mover sets a body's
 * velocity again at each physics step, and a ContactRecorder on the same object collects the calls
 * the assertions read back. Components are added before the steps they should take part in,
 * because Run plays the frames at once and the results are read only afterwards. Later tests
 * change the hierarchy, or switch colliders off, between or during steps.
 */
using System.Numerics;
using KickArena.Platform.Physics;
using KickArena.Platform.Scene;

namespace KickArena.Platform.Tests.Physics;

public sealed class ContactTests
{
    [Fact]
    public void EnterIsRaisedOnceAndStayOnEveryLaterStepNamingNoBodyForAWall()
    {
        using var f = new PhysicsFixture();
        // The wall spans x 1.25 to 1.75, so a capsule of radius 0.4 walking from x = 0 meets it
        // with its centre near 0.85.
        var wall = f.Box(new Vector3(1.5f, 1f, 0f), new Vector3(0.5f, 2f, 4f), name: "Wall");
        var body = f.Character(0f, 0f);
        body.SceneObject.AddComponent<Mover>().Velocity = new Vector3(3f, 0f, 0f);
        var recorder = body.SceneObject.AddComponent<ContactRecorder>();

        f.Run(60);

        var enter = Assert.Single(recorder.Calls, c => c.Phase == "Enter");
        Assert.Same(wall, enter.Other);
        // The wall is a bare collider with no rigid body, so Other names it while OtherBody stays
        // null.
        Assert.Null(enter.OtherBody);

        // On the wall's face, halfway up where the two overlap in height, facing the body.
        Assert.InRange(enter.Point.X, 1.2f, 1.3f);
        // The wall covers heights 0 to 2 and the capsule 0 to 1.8, so the shared span is 0 to 1.8
        // and its middle is 0.9.
        Assert.Equal(0.9f, enter.Point.Y, 3);
        Assert.True(Vector3.Distance(-Vector3.UnitX, enter.Normal) < 1e-4f, $"normal {enter.Normal}");

        // How hard they met: the wall came at the body as fast as the body went at it.
        Assert.True(Vector3.Distance(new Vector3(-3f, 0f, 0f), enter.RelativeVelocity) < 1e-3f, $"relative velocity {enter.RelativeVelocity}");
        var stays = recorder.Calls.Where(c => c.Phase == "Stay").Select(c => c.Step).ToList();
        // Stay must fill the steps after Enter with no gap or repeat, up to step 60. Had Enter
        // come at step 15, the range would start at 16 and hold 45 numbers, ending at 60.
        Assert.Equal(Enumerable.Range(enter.Step + 1, 60 - enter.Step), stays);
        Assert.All(recorder.Calls, c => Assert.Same(wall, c.Other));
        // The Mover keeps pushing into the wall until the last step, so the contact has no chance
        // to end.
        Assert.Equal(0, recorder.Count("Exit"));
    }

    [Fact]
    public void BothSidesHearOfTheContactNamingTheOtherRigidBodyAndExitWhenTheyPart()
    {
        using var f = new PhysicsFixture();
        var a = f.Character(0f, 0f, name: "A");
        var b = f.Character(2f, 0f, name: "B");
        // Kinematic, so B holds its place at x = 2 instead of being pushed along, and its own
        // velocity adds nothing to the relative velocities checked below.
        b.IsKinematic = true;
        var mover = a.SceneObject.AddComponent<Mover>();
        mover.Velocity = new Vector3(4f, 0f, 0f);
        var ra = a.SceneObject.AddComponent<ContactRecorder>();
        var rb = b.SceneObject.AddComponent<ContactRecorder>();

        f.Run(40);
        // The Mover reads this field again at its next step, so the same body now backs away and
        // the contact ends.
        mover.Velocity = new Vector3(-4f, 0f, 0f);
        f.Run(20);

        // Pairs each recorder with the body it should have been told about, so both sides go
        // through the same checks.
        foreach (var (recorder, other) in new[] { (ra, b), (rb, a) })
        {
            Assert.Equal(1, recorder.Count("Enter"));
            Assert.Equal(1, recorder.Count("Exit"));
            Assert.True(recorder.Count("Stay") > 10);
            Assert.All(recorder.Calls, c => Assert.Same(other, c.OtherBody));
            Assert.Equal("Enter", recorder.Calls[0].Phase);
            Assert.Equal("Exit", recorder.Calls[^1].Phase);
        }

        // Each side is told the other's velocity relative to its own as they met.
        Assert.True(Vector3.Distance(new Vector3(-4f, 0f, 0f), ra.Calls[0].RelativeVelocity) < 1e-3f, $"{ra.Calls[0].RelativeVelocity}");
        Assert.True(Vector3.Distance(new Vector3(4f, 0f, 0f), rb.Calls[0].RelativeVelocity) < 1e-3f, $"{rb.Calls[0].RelativeVelocity}");

        // Both sides hear of each step's contacts in the same step.
        Assert.Equal(ra.Calls.Select(c => (c.Phase, c.Step)), rb.Calls.Select(c => (c.Phase, c.Step)));
    }

    [Fact]
    public void ChildColliderReportsItsAncestorsRigidBody()
    {
        using var f = new PhysicsFixture();
        var presenter = f.Engine.CreateObject("Presenter");
        var body = presenter.AddComponent<Rigidbody>();
        // Two levels lie between the body and the collider, so the body has to be found by walking
        // up past the direct parent.
        var model = f.Engine.CreateObject("Model", presenter);
        var mesh = f.Engine.CreateObject("Mesh", model);
        var capsule = mesh.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        var mover = presenter.AddComponent<Mover>();
        mover.Velocity = new Vector3(3f, 0f, 0f);
        var recorder = presenter.AddComponent<ContactRecorder>();
        var wall = f.Box(new Vector3(2f, 1f, 0f), new Vector3(0.5f, 2f, 4f));
        var wallRecorder = wall.SceneObject.AddComponent<ContactRecorder>();

        Assert.Same(body, capsule.AttachedRigidbody);
        f.Run(60);

        // The model's collider moves with the presenter's body and stops it at the wall.
        Assert.InRange(presenter.Position.X, 1.75f - 0.4f - 0.03f, 1.75f - 0.4f + 0.01f);
        Assert.Equal(1, recorder.Count("Enter"));
        Assert.Same(body, Assert.Single(wallRecorder.Calls, c => c.Phase == "Enter").OtherBody);
        Assert.True(f.World.Raycast(new Vector3(presenter.Position.X, 1f, -5f), Vector3.UnitZ, out var hit));
        Assert.Same(capsule, hit.Collider);
        Assert.Same(body, hit.Rigidbody);

        // Moved under another body, the collider belongs to that one.
        var other = f.Character(-5f, 0f, name: "Other");
        // Keeping the local pose puts the model at Other's place, x = -5, where the next ray looks
        // for it. No step runs in between, so the new owner has to show at once.
        model.SetParent(other.SceneObject, worldPositionStays: false);
        Assert.Same(other, capsule.AttachedRigidbody);
        Assert.True(f.World.Raycast(new Vector3(-5f, 1f, -5f), Vector3.UnitZ, out hit));
        Assert.Same(other, hit.Rigidbody);
        // Other's own capsule has the same size and stands at the same place, so this also pins
        // which of two equally distant hits is reported.
        Assert.Same(capsule, hit.Collider);
    }

    public static TheoryData<string> SwitchesOff => new() { "disable collider", "deactivate object", "deactivate parent" };

    [Theory]
    [MemberData(nameof(SwitchesOff))]
    public void SwitchedOffColliderStopsCollidingAndLeavesTheQueriesUntilSwitchedOn(string how)
    {
        using var f = new PhysicsFixture();
        var holder = f.Engine.CreateObject("Holder");
        var wall = f.Box(new Vector3(2f, 1f, 0f), new Vector3(0.5f, 2f, 4f));
        wall.SceneObject.SetParent(holder);
        var body = f.Character(0f, 0f);
        var mover = body.SceneObject.AddComponent<Mover>();
        // Inside the wall but at z = 1, clear of the body of radius 0.4 that walks along z = 0.
        // The rays below run at z = 1 for the same reason.
        var wallProbe = new Vector3(2f, 1f, 1f);
        Assert.True(f.World.CheckSphere(wallProbe, 0.1f));

        Switch(how, wall, holder, on: false);
        Assert.False(f.World.CheckSphere(wallProbe, 0.1f));
        Assert.False(f.World.Raycast(new Vector3(0f, 1f, 1f), Vector3.UnitX, out _));
        mover.Velocity = new Vector3(4f, 0f, 0f);
        f.Run(50);
        // The wall's far face is at 2.25, so an x beyond 3 means the body went right through.
        Assert.True(body.Position.X > 3f, $"x {body.Position.X}");

        Switch(how, wall, holder, on: true);
        Assert.True(f.World.CheckSphere(wallProbe, 0.1f));
        Assert.True(f.World.Raycast(new Vector3(0f, 1f, 1f), Vector3.UnitX, out var hit));
        Assert.Same(wall, hit.Collider);
        mover.Velocity = new Vector3(-4f, 0f, 0f);
        f.Run(50);
        // The body now comes back from the far side and stops one radius beyond that face, at 2.25
        // + 0.4 = 2.65.
        Assert.InRange(body.Position.X, 2.25f + 0.4f - 0.01f, 2.25f + 0.4f + 0.03f);
    }

    private static void Switch(string how, BoxCollider wall, KickArena.Platform.Scene.SceneObject holder, bool on)
    {
        switch (how)
        {
            case "disable collider":
                wall.Enabled = on;
                break;
            case "deactivate object":
                wall.SceneObject.SetActive(on);
                break;
            // Takes "deactivate parent", and would take a misspelt case name too, so a new entry
            // in SwitchesOff needs its own case here.
            default:
                holder.SetActive(on);
                break;
        }
    }

    [Fact]
    public void CallbacksMayChangeTheWorldWhileContactsAreDelivered()
    {
        using var f = new PhysicsFixture();
        f.Box(new Vector3(1.5f, 1f, 0f), new Vector3(0.5f, 2f, 4f));
        var body = f.Character(0f, 0f);
        body.SceneObject.AddComponent<Mover>().Velocity = new Vector3(3f, 0f, 0f);
        var killer = body.SceneObject.AddComponent<DisableOnContact>();

        f.Run(60);

        Assert.Equal(1, killer.Contacts);
        Assert.False(body.SceneObject.GetComponent<CapsuleCollider>()!.Enabled);
        // Past the wall's far face at 1.75: disabling the collider inside the callback let the
        // Mover carry the body on through.
        Assert.True(body.Position.X > 3f);
    }

    /// <summary>Switches its object's collider off at the first contact, as a dying character does.</summary>
    internal sealed class DisableOnContact : KickArena.Platform.Scene.Component
    {
        public int Contacts { get; private set; }

        protected internal override void OnCollisionEnter(Collision collision)
        {
            // Counted before the collider goes off, so a second Enter would show up as 2 in the
            // test.
            Contacts++;
            GetComponent<CapsuleCollider>()!.Enabled = false;
        }
    }
}
