using System.Numerics;
using KickArena.Effects;
using KickArena.Platform.Mathematics;

namespace KickArena.Tests.Shots;

public class ShootManagerTests
{
    private const float Muzzle = 1.2f;

    public static TheoryData<Vector3, float, Vector3> Headings => new()
    {
        // aim, expected yaw, expected velocity for a speed of 10
        { new Vector3(1f, 0f, 0f), 90f, new Vector3(10f, 0f, 0f) },
        { new Vector3(0f, 0f, 5f), 0f, new Vector3(0f, 0f, 10f) },
        { new Vector3(-2f, 0f, 0f), -90f, new Vector3(-10f, 0f, 0f) },
        { new Vector3(0f, 0f, -1f), 180f, new Vector3(0f, 0f, -10f) },
        // Only the heading counts: a shot aimed up or down still flies level.
        { new Vector3(3f, 4f, 3f), 45f, new Vector3(7.0710678f, 0f, 7.0710678f) },
    };

    [Theory]
    [MemberData(nameof(Headings))]
    public void AShotFliesLevelAlongItsHeadingAtItsSpeed(Vector3 aim, float yaw, Vector3 velocity)
    {
        using var f = new ShotFixture();
        f.Manager.CreateShoot(new Vector3(5f, Muzzle, 5f), aim, 10f, null);

        var shoot = Assert.Single(f.Manager.Shoots);
        AssertNear(Vector3.Transform(Vector3.UnitZ, MathUtil.Yaw(yaw)), Vector3.Transform(Vector3.UnitZ, shoot.SceneObject.Rotation));
        AssertNear(velocity, shoot.shootDirection);

        f.Steps(5);
        AssertNear(new Vector3(5f, Muzzle, 5f) + (velocity * 5 * ShotFixture.Step), shoot.SceneObject.Position);
    }

    public static TheoryData<int, int, int> Retirements => new()
    {
        // shots fired, which one strikes the wall (oldest 0), steps run
        { 1, 0, 12 },
        { 3, 0, 12 },
        { 3, 1, 12 },
        { 3, 2, 12 },
        { 5, 2, 30 },
    };

    /// <summary>
    /// Shots fan out from one point; one of them meets a wall after two steps. Every other shot
    /// must have covered speed × time on every step, also in the step in which the struck one
    /// is retired.
    /// </summary>
    [Theory]
    [MemberData(nameof(Retirements))]
    public void EveryLiveShotMovesEveryStepWhileAnotherIsRetired(int fired, int struck, int steps)
    {
        using var f = new ShotFixture();
        const float speed = 20f;
        var start = new Vector3(50f, Muzzle, 50f);
        var headings = new Vector3[fired];
        for (var i = 0; i < fired; i++)
        {
            var yaw = (i * 360f / fired) + 10f;
            headings[i] = Vector3.Transform(Vector3.UnitZ, MathUtil.Yaw(yaw));
        }

        // Two steps (0.8 units) clear, struck within the third.
        var wallAt = start + (headings[struck] * 1.0f);
        f.Wall(wallAt + (headings[struck] * 0.5f), new Vector3(1f, 4f, 1f));
        for (var i = 0; i < fired; i++)
        {
            f.Manager.CreateShoot(start, headings[i], speed, null);
        }

        var shoots = f.Manager.Shoots.ToArray();
        f.Steps(steps);

        Assert.Equal(fired - 1, f.Manager.Shoots.Count);
        Assert.DoesNotContain(shoots[struck], f.Manager.Shoots);
        Assert.False(shoots[struck].SceneObject.ActiveSelf);
        for (var i = 0; i < fired; i++)
        {
            if (i != struck)
            {
                AssertNear(start + (headings[i] * speed * steps * ShotFixture.Step), shoots[i].SceneObject.Position);
            }
        }
    }

    [Fact]
    public void AStruckShotIsRetiredInTheNextStepAndTwoStruckShotsInTheSameOne()
    {
        using var f = new ShotFixture();
        f.Wall(new Vector3(0.5f, 1f, 0f), new Vector3(1f, 4f, 20f));
        f.Manager.CreateShoot(new Vector3(-0.3f, Muzzle, 0f), Vector3.UnitX, 20f, null);
        f.Manager.CreateShoot(new Vector3(-0.3f, Muzzle, 3f), Vector3.UnitX, 20f, null);
        var first = f.Manager.Shoots[0];

        f.Steps();
        Assert.All(f.Manager.Shoots, s => Assert.True(s.IsCollided));
        Assert.Equal(2, f.Manager.Shoots.Count);

        f.Steps();
        Assert.Empty(f.Manager.Shoots);
        Assert.False(first.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AShotPassesThroughItsShooterAndStillMeetsWhatStandsJustBeyond()
    {
        using var f = new ShotFixture();

        // The shooter's capsule spans x 9.6 to 10.4; the wall starts at 10.5.
        var shooter = f.Body("Gunman", new Vector3(10f, 0f, 10f));
        f.Wall(new Vector3(11f, 1f, 10f), new Vector3(1f, 4f, 4f));

        // From inside the shooter, and from behind it with one stretch crossing both.
        f.Manager.CreateShoot(new Vector3(10.2f, Muzzle, 10f), Vector3.UnitX, 20f, shooter);
        f.Manager.CreateShoot(new Vector3(9.3f, Muzzle, 10f), Vector3.UnitX, 75f, shooter);
        f.Steps();

        Assert.All(f.Manager.Shoots, s => Assert.True(s.IsCollided));
        f.Steps();
        Assert.Empty(f.Manager.Shoots);
    }

    public static TheoryData<string, float, bool, int> Muzzles => new()
    {
        // what the muzzle stands in, its x, struck in the first step, player's hit points after
        // The shooter at x 10 (capsule 9.6 to 10.4) presses against the player at x 10.8 (10.4 to 11.2).
        { "the shooter alone", 10.2f, false, 3 },
        { "the player's body", 10.6f, true, 2 },
        { "a wall", 30.2f, true, 3 },
    };

    [Theory]
    [MemberData(nameof(Muzzles))]
    public void AShotFiredFromInsideSomethingOtherThanItsShooterStrikesItAtOnce(string inside, float x, bool struck, int hp)
    {
        using var f = new ShotFixture();
        var shooter = f.Body("Gunman", new Vector3(10f, 0f, 0f));
        f.PlacePlayer(new Vector3(10.8f, 0f, 0f));
        f.Wall(new Vector3(30f, 1f, 0f), new Vector3(1f, 4f, 4f));

        // Away from everything else: only what holds the muzzle can stop the shot.
        f.Manager.CreateShoot(new Vector3(x, Muzzle, 0f), -Vector3.UnitZ, 10f, shooter);
        var shoot = f.Manager.Shoots[0];
        f.Steps();

        Assert.True(struck == shoot.IsCollided, inside);
        f.Steps(30);
        Assert.Equal(hp, f.Player.CurrentHp);
    }

    [Fact]
    public void APlayerStruckLosesExactlyOneHitPointAndTheShotGoes()
    {
        using var f = new ShotFixture();
        f.PlacePlayer(new Vector3(20f, 0f, 0f));
        var shooter = f.Body("Gunman", new Vector3(10f, 0f, 0f));
        f.Manager.CreateShoot(new Vector3(10f, Muzzle, 0f), Vector3.UnitX, 15f, shooter);

        // 10 units at 0.3 a step: the shot meets the player's capsule in about 32 steps, and the
        // stretch after that one lies inside the player again.
        f.Host.StepUntil(() => f.Manager.Shoots.Count == 0, 100, ShotFixture.Step);
        f.Steps(10);

        Assert.Equal(2, f.Player.CurrentHp);
        Assert.True(f.Player.IsAlive);
    }

    [Fact]
    public void AShotThatMeetsAnotherBodyStopsAndHarmsNobody()
    {
        using var f = new ShotFixture();
        f.PlacePlayer(new Vector3(30f, 0f, 0f));
        var shooter = f.Body("Gunman", new Vector3(10f, 0f, 0f));
        f.Body("Civilian", new Vector3(20f, 0f, 0f));
        f.Manager.CreateShoot(new Vector3(10f, Muzzle, 0f), Vector3.UnitX, 15f, shooter);

        f.Host.StepUntil(() => f.Manager.Shoots.Count == 0, 100, ShotFixture.Step);
        f.Steps(60);

        Assert.Empty(f.Manager.Shoots);
        Assert.Equal(3, f.Player.CurrentHp);
    }

    [Fact]
    public void EachShotFlashesAndBangsAtItsMuzzleAndAHitOnThePlayerIsHeardOnce()
    {
        using var f = new ShotFixture();
        var muzzle = new Vector3(3f, Muzzle, 4f);
        f.PlacePlayer(new Vector3(3f, 0f, 10f));
        f.Manager.CreateShoot(muzzle, Vector3.UnitZ, 10f, null);

        var flash = Assert.Single(f.Effects.Containers);
        Assert.Equal(muzzle, flash.SceneObject.Position);
        Assert.Equal(Quaternion.Identity, flash.SceneObject.Rotation);
        Assert.Equal(f.Effects.effectDatabase!.GetInfo(EffectType.Shoot).GetEffect()!.SceneObject.Name, flash.SceneObject.Name.Split(" (")[0]);
        Assert.Equal([("Shoot", muzzle)], f.Playing());

        f.Host.StepUntil(() => f.Manager.Shoots.Count == 0, 100, ShotFixture.Step);
        var hit = Assert.Single(f.Playing(), p => p.Clip == "PlayerHit");
        Assert.True(hit.Position.Z is > 9f and < 10f, $"{hit.Position}");
        Assert.Equal(2, f.Player.CurrentHp);
    }

    [Fact]
    public void ClearingRetiresEveryShotAndTheClonesAreReArmedForTheNextLevel()
    {
        using var f = new ShotFixture();
        f.Manager.ClearAll();
        Assert.Empty(f.Manager.Shoots);

        var shooter = f.Body("Gunman", new Vector3(10f, 0f, 0f));
        f.Wall(new Vector3(0f, 1f, 2f), new Vector3(20f, 4f, 1f));
        f.Manager.CreateShoot(new Vector3(0f, Muzzle, 0f), Vector3.UnitZ, 20f, null);
        f.Manager.CreateShoot(new Vector3(5f, Muzzle, 0f), -Vector3.UnitZ, 20f, null);
        f.Steps(4);
        var struck = f.Manager.Shoots.Where(s => s.IsCollided).ToHashSet();
        Assert.Single(struck);
        Assert.Equal(2, f.Manager.Shoots.Count);
        f.Manager.ClearAll();
        Assert.Empty(f.Manager.Shoots);

        // The same two clones serve the next shots, armed afresh: not struck, the new shooter's.
        f.Manager.CreateShoot(new Vector3(0f, Muzzle, 0f), -Vector3.UnitZ, 5f, shooter);
        f.Manager.CreateShoot(new Vector3(0f, Muzzle, 0f), -Vector3.UnitZ, 5f, shooter);
        Assert.All(f.Manager.Shoots, s =>
        {
            Assert.False(s.IsCollided);
            Assert.Same(shooter, s.ignoreObject);
            Assert.True(s.SceneObject.ActiveSelf);
        });
        Assert.Contains(f.Manager.Shoots, struck.Contains);

        f.Steps(4);
        Assert.Equal(2, f.Manager.Shoots.Count);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");
    }
}
