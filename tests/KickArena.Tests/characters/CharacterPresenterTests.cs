/*
 * Checks a presenter's life events, its standstill after resurrection or pooling, the placing of
 * its model and its signed angles. Each test makes its own CharacterFixture and calls the
 * presenter directly, stepping the host only where time has to pass.
 */
using System.Numerics;
using KickArena.Core;
using KickArena.Platform.Mathematics;

namespace KickArena.Tests.Characters;

public class CharacterPresenterTests
{
    [Fact]
    public void DeathIsAnnouncedOncePerLifeAndEveryResurrectionIsAnnounced()
    {
        using var f = new CharacterFixture();
        var c = f.Character("C", Vector3.Zero);
        var events = new List<string>();
        c.OnDead += p => events.Add("dead");
        c.OnResurrect += p => events.Add(p.IsAlive ? "resurrect alive" : "resurrect dead");

        // A new presenter starts out dead, so the Dead call that follows has nothing to announce.
        Assert.False(c.IsAlive);
        c.Dead();
        c.Resurrect();
        c.Resurrect();
        c.Dead();
        c.Dead();

        // Of five calls three are heard: both resurrections, though the second finds the character
        // alive, and the first of the two final deaths. The handler already reads IsAlive as true.
        Assert.Equal(["resurrect alive", "resurrect alive", "dead"], events);
        Assert.False(c.IsAlive);
    }

    [Fact]
    public void AResurrectedCharacterAndOneBackFromThePoolStandStill()
    {
        using var f = new CharacterFixture();
        var c = f.Character("C", Vector3.Zero);
        c.Rigidbody!.Velocity = new Vector3(3f, 0f, 4f);
        f.Host.Step();

        c.Resurrect();
        Assert.Equal(Vector3.Zero, c.Rigidbody.Velocity);

        var pool = f.Engine.CreateObject("Pool", f.Root).AddComponent<PoolManager>();
        var template = f.Engine.CreateTemplate("Template");
        template.AddComponent<Platform.Physics.Rigidbody>();
        template.AddComponent<TestPresenter>().characterRigidbody = template.GetComponent<Platform.Physics.Rigidbody>();
        var clone = pool.GetFromPool(template.GetComponent<TestPresenter>()!);
        clone.Rigidbody!.Velocity = new Vector3(-5f, 0f, 1f);
        f.Host.Step();
        pool.ReturnToPool(clone);
        var again = pool.GetFromPool(template.GetComponent<TestPresenter>()!);
        f.Host.Step(1, 0.001f);

        // It must be the same instance, or zero velocity would only show that a fresh clone starts
        // at rest.
        Assert.Same(clone, again);
        Assert.Equal(Vector3.Zero, again.Rigidbody!.Velocity);
    }

    [Fact]
    public void AModelInstalledInATurnedPresenterFacesTheWorldsWayAndThenTurnsWithIt()
    {
        using var f = new CharacterFixture();
        var c = f.Character("C", new Vector3(2f, 0f, 3f), yaw: 90f);
        var model = c.Model!;

        Assert.Same(c.SceneObject, model.SceneObject.Parent);
        Assert.Equal(Vector3.Zero, model.SceneObject.LocalPosition);
        Assert.True(MathUtil.AngleBetween(Quaternion.Identity, model.SceneObject.Rotation) < 1e-3f);
        Assert.True(model.animator!.Enabled);

        // The model kept world yaw 0 under a parent at 90, a local yaw of -90. Turning the parent
        // to 135 therefore gives 135 - 90 = 45.
        c.SceneObject.Rotation = MathUtil.Yaw(135f);
        Assert.Equal(45f, MathUtil.YawOf(model.SceneObject.Rotation), 3);

        c.UninstallModel(out var removed);
        Assert.Same(model, removed);
        Assert.Null(c.Model);
        Assert.False(model.animator.Enabled);
        // Uninstalling clears Model and disables the animator but does not detach the object; a
        // caller who wants it elsewhere must move it.
        Assert.Same(c.SceneObject, model.SceneObject.Parent);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 90f, 90f)] // facing +z, asked for +x: a right turn
    [InlineData(0f, -1f, 0f, -90f, -90f)]
    [InlineData(90f, 1f, 0f, 90f, 0f)] // already facing +x
    [InlineData(90f, 0f, -1f, 180f, 90f)]
    [InlineData(0f, 0f, 0f, 0f, 0f)] // a zero direction is no turn
    public void DirectionAnglesAreSignedAboutUpFromTheAuthoredAndTheCurrentFacing(float yaw, float x, float z, float fromDefault, float fromCurrent)
    {
        using var f = new CharacterFixture();
        var c = f.Character("C", Vector3.Zero);
        c.SceneObject.Rotation = MathUtil.Yaw(yaw);
        var direction = new Vector3(x, 0f, z);

        // The first angle is measured from +z whatever the yaw, the second from the present
        // facing. With yaw 90 and direction -z they are 180 and 180 - 90 = 90.
        Assert.Equal(fromDefault, c.AngleFromDefaultDirection(direction), 3);
        Assert.Equal(fromCurrent, c.AngleFromCurrentDirection(direction), 3);
    }
}
