/*
 * Pins down the box that CharacterUtility lays between an attacker and a target, and the
 * visibility answer drawn from the colliders inside it. Each test places characters in a fresh
 * CharacterFixture and steps the host before asking, so that the query meets the colliders where
 * they were put. Positions are picked so that distance from the box centre decides the outcome.
 */
using System.Numerics;
using KickArena.Characters;

namespace KickArena.Tests.Characters;

public class CharacterUtilityTests
{
    [Fact]
    public void TheReachBoxSpansTheTwoAtHalfTheAttackersHeightTurnedAlongTheWay()
    {
        using var f = new CharacterFixture();
        var attacker = f.Character("A", new Vector3(0f, 0f, 0f));
        var target = f.Character("T", new Vector3(0f, 0f, 4f));
        f.Host.Step();

        CharacterUtility.CalculateBoundsParameters(attacker, target, out var center, out var half, out var rotation);

        // The capsule is 0.8 wide and 1.8 tall.
        Assert.Equal(new Vector3(0f, 0.9f, 2f), center);
        // The box's x axis runs along the way to the target: half of the 4 units between them.
        // That is why the rotation must carry UnitX onto +z.
        Assert.Equal(2f, half.X, 4);
        // Half of 70 % of the capsule's height, 0.63.
        Assert.Equal(1.8f * 0.7f * 0.5f, half.Y, 4);
        // 90 % of the capsule's radius, 0.36, so the box is slightly narrower than the body.
        Assert.Equal(0.8f * 0.5f * 0.9f, half.Z, 4);
        Assert.Equal(new Vector3(0f, 0f, 1f), Vector3.Transform(Vector3.UnitX, rotation), new Vector3Comparer());
    }

    [Fact]
    public void AWallBetweenHidesTheTargetAndTheAttackersOwnCollidersDoNot()
    {
        using var f = new CharacterFixture();
        var attacker = f.Character("A", new Vector3(0f, 0f, 0f));
        var target = f.Character("T", new Vector3(0f, 0f, 4f));
        f.Host.Step();
        // The attacker's capsule is as near the box centre as the target's, 1.6 each, so it has to
        // be skipped. This answer also shows that the wall alone causes the later false.
        Assert.True(CharacterUtility.CharacterIsAvailable(attacker, target));

        f.Wall(new Vector3(0f, 1f, 2f), new Vector3(3f, 2f, 0.3f));
        f.Host.Step();
        Assert.False(CharacterUtility.CharacterIsAvailable(attacker, target));
    }

    [Fact]
    public void AnotherCharacterInTheWayHidesTheTarget()
    {
        using var f = new CharacterFixture();
        var attacker = f.Character("A", new Vector3(0f, 0f, 0f));
        var target = f.Character("T", new Vector3(6f, 0f, 0f));
        // The box centre is at x = 3. This capsule reaches 2.9, only 0.1 away, while the target's
        // begins at 5.6.
        f.Character("B", new Vector3(2.5f, 0f, 0f));
        f.Host.Step();

        Assert.False(CharacterUtility.CharacterIsAvailable(attacker, target));
    }

    [Fact]
    public void AWallCloserToTheBoxCentreThanTheTargetHidesItButOneFartherDoesNot()
    {
        // The query orders colliders by their distance from the box centre: whichever comes first decides.
        using var f = new CharacterFixture();
        var attacker = f.Character("A", new Vector3(0f, 0f, 0f));
        var target = f.Character("T", new Vector3(1f, 0f, 0f));
        // The target's capsule is 0.1 from the box centre; this wall, inside the box, is 0.2 away.
        f.Wall(new Vector3(0.5f, 1f, 0.3f), new Vector3(0.2f, 2f, 0.2f));
        f.Host.Step();
        Assert.True(CharacterUtility.CharacterIsAvailable(attacker, target));

        // This wall spans z 0.05 to 0.25, so it is 0.05 from the centre and comes before the
        // target's 0.1.
        f.Wall(new Vector3(0.5f, 1f, 0.15f), new Vector3(0.2f, 2f, 0.2f));
        f.Host.Step();
        Assert.False(CharacterUtility.CharacterIsAvailable(attacker, target));
    }

    [Fact]
    public void OnlyTheFirstFiveCollidersAreLookedAt()
    {
        using var f = new CharacterFixture();
        var attacker = f.Character("A", new Vector3(0f, 0f, 0f));
        var target = f.Character("T", new Vector3(0f, 0f, 3f));

        // Five more colliders on the attacker's body, all nearer the box centre than the target,
        // and a wall beyond them: the wall is never reached.
        for (var i = 0; i < 5; i++)
        {
            var part = f.Engine.CreateObject("Part " + i, attacker.SceneObject);
            part.LocalPosition = new Vector3(0f, 1f, 1.4f);
            part.AddComponent<Platform.Physics.SphereCollider>().Radius = 0.2f;
        }

        f.Wall(new Vector3(0f, 1f, 2.2f), new Vector3(2f, 2f, 0.2f));
        f.Host.Step();

        // The wall is 0.6 from the box centre and the target 1.1, so neither is among the first
        // five. Finding only the attacker's own colliders there counts as available.
        Assert.True(CharacterUtility.CharacterIsAvailable(attacker, target));
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-4f;

        /// <summary>
        /// Equality has a tolerance, so equal vectors may differ in their bits; a constant hash
        /// still gives them the same code.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
