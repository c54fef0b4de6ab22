/*
 * Checks the trail a player leaves by moving the player's scene object by hand, stepping the host
 * and reading the footprint and effect containers. Prints come from the distance walked since the
 * last frame, and the hit points left decide whether they are bloody and whether puddles are
 * dropped too. Playing has to come first: it builds and starts a level and sets the spacing. Walk
 * then supplies the path, one move a frame, usually 1.01 units against a distance of 1 so that
 * rounding cannot leave a frame short.
 */
using System.Numerics;
using KickArena.Effects;
using KickArena.Game;
using KickArena.Map;
using KickArena.Platform.Mathematics;
using KickArena.Tests.Game;

namespace KickArena.Tests.Characters.Player;

public class PlayerFootprintsTests
{
    /// <summary>
    /// At 0.35 units a frame the path reaches 1.05, 2.1 and 3.15 in frames 3, 6 and 9. Those frames
    /// would be the same if the surplus were dropped; the positions tell the difference, since the
    /// prints must lie at 1, 2 and 3 and not where the player stood.
    /// </summary>
    [Fact]
    public void PrintsFallEveryDistanceOfWalkedPathWithTheRemainderCarried()
    {
        using var f = Playing(spacing: 1f);
        f.Footprints.leftFootOffset = new Vector3(-0.15f, 0f, 0f);
        f.Footprints.rightFootOffset = new Vector3(0.15f, 0f, 0f);
        var player = f.Player.CurrentPlayer!.SceneObject;
        var start = player.Position;
        player.Rotation = MathUtil.Yaw(90f);

        var framesWithPrint = new List<int>();
        for (var frame = 1; frame <= 9; frame++)
        {
            var before = f.Footprints.Containers.Count;
            player.Position = start + new Vector3(0.35f * frame, 0f, 0f);
            f.Host.Step();
            if (f.Footprints.Containers.Count > before)
            {
                framesWithPrint.Add(frame);
            }
        }

        Assert.Equal([3, 6, 9], framesWithPrint);
        var prints = f.Footprints.Containers;

        // Facing +x, the left foot is on the +z side and the right on the -z side.
        AssertNear(start + new Vector3(1f, 0f, 0.15f), prints[0].Footprint.Position);
        AssertNear(start + new Vector3(2f, 0f, -0.15f), prints[1].Footprint.Position);
        AssertNear(start + new Vector3(3f, 0f, 0.15f), prints[2].Footprint.Position);
        Assert.Equal(90f, MathUtil.YawOf(prints[0].Footprint.Rotation), 2);
    }

    /// <summary>
    /// A jump of 2.5 lays one print and carries 1.5, the next frame lays another and carries 0.5,
    /// and after that too little is left for a third.
    /// </summary>
    [Fact]
    public void ALongStepGivesOnePrintAFrameUntilTheCarriedPathIsUsedUp()
    {
        using var f = Playing(spacing: 1f);
        var player = f.Player.CurrentPlayer!.SceneObject;
        player.Position += new Vector3(0f, 0f, 2.5f);

        f.Host.Step();
        Assert.Single(f.Footprints.Containers);
        f.Host.Step();
        Assert.Equal(2, f.Footprints.Containers.Count);
        f.Host.Step(5);
        Assert.Equal(2, f.Footprints.Containers.Count);
    }

    /// <summary>
    /// The path has to be measured from where the player was placed. Measured from the origin, the
    /// start's own distance would count as walking and lay prints at once.
    /// </summary>
    [Fact]
    public void StandingStillAtAStartAwayFromTheOriginLeavesNoPrints()
    {
        using var f = Playing(spacing: 0.5f);
        Assert.NotEqual(Vector3.Zero, f.Player.CurrentPlayer!.SceneObject.Position);

        f.Host.Step(30);

        Assert.Empty(f.Footprints.Containers);
    }

    /// <summary>
    /// Six frames give six prints. With two hit points left, a bloody pair alternates with a plain
    /// pair; with one left, all six are bloody, and 6.06 units of path at a puddle every 2 make
    /// three puddles.
    /// </summary>
    [Theory]
    [InlineData(3, "L R L R L R", 0)]
    [InlineData(2, "LB RB L R LB RB", 0)]
    [InlineData(1, "LB RB LB RB LB RB", 3)]
    public void TheTrailShowsTheHitPointsLeft(int hp, string kinds, int puddles)
    {
        using var f = Playing(spacing: 1f);
        f.Footprints.bloodDistance = 2f;
        var player = f.Player.CurrentPlayer!;
        player.CurrentHp = hp;

        Walk(f, new Vector3(1.01f, 0f, 0f), 6);

        Assert.Equal(kinds, string.Join(' ', f.Footprints.Containers.Select(c => Kind(c.Footprint.Name))));
        Assert.Equal(puddles, f.Effects.Containers.Count(e => e is ScaledEffect));
    }

    [Fact]
    public void PuddlesStayForTheLevelUpToTheMostThenTheOldestIsLaidDownAnew()
    {
        // A spacing of 100 keeps footprints out of a walk this short, so only puddles can appear.
        using var f = Playing(spacing: 100f);
        f.Footprints.bloodDistance = 1f;
        f.Footprints.maxBloodPuddles = 3;
        f.Player.CurrentPlayer!.CurrentHp = 1;
        var start = f.Player.CurrentPlayer.SceneObject.Position;

        // Seven puddles' worth of walking, one a frame: the last three lie where they were dropped.
        Walk(f, new Vector3(1.01f, 0f, 0f), 7);
        var puddles = Puddles(f);
        Assert.Equal(3, puddles.Length);
        // Offsets from the start are rounded because each step is 1.01, and sorted so that the
        // test does not depend on which container was reused for which puddle.
        Assert.Equal([5f, 6f, 7f], puddles.Select(p => MathF.Round(p.SceneObject.Position.X - start.X)).Order());

        // A retry clears the effects: the next level's puddles are new ones, counted afresh.
        f.Game.RetryGame();
        f.Host.Step();
        Assert.Empty(Puddles(f));
        // Puddles need the player down to one hit point, so this is set again for the new level
        // before walking on.
        f.Player.CurrentPlayer.CurrentHp = 1;
        Walk(f, new Vector3(1.01f, 0f, 0f), 2);
        Assert.Equal(2, Puddles(f).Length);
        Assert.All(Puddles(f), p => Assert.True(p.SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void NoPuddleDropsWhileNoLevelIsPlayed()
    {
        using var f = Playing(spacing: 100f);
        f.Footprints.bloodDistance = 1f;
        f.Player.CurrentPlayer!.CurrentHp = 1;
        // With one live NPC, a single kill wins the level, which takes the game out of play while
        // the player can still be moved.
        f.Npcs.Live = 1;
        f.Npcs.Kill();
        Assert.Equal(GameEvent.VictoryLevel, f.Game.CurrentState);

        // Behind the win screen the game's time runs and the player may walk on.
        Walk(f, new Vector3(1.01f, 0f, 0f), 5);

        Assert.Empty(Puddles(f));
    }

    /// <summary>
    /// The player is about 3 units from the start when resurrected, enough for three prints at this
    /// spacing if the jump back counted as walking. Ten further steps would bring out any path
    /// carried over.
    /// </summary>
    [Fact]
    public void AResurrectionClearsTheTrailAndItsJumpToTheStartLaysNoPrints()
    {
        using var f = Playing(spacing: 1f);
        Walk(f, new Vector3(0f, 0f, 1.01f), 3);
        Assert.Equal(3, f.Footprints.Containers.Count);

        f.Player.Resurrect();
        Assert.Empty(f.Footprints.Containers);
        f.Host.Step(10);
        Assert.Empty(f.Footprints.Containers);

        // The feet keep alternating: three prints (left, right, left) came before.
        Walk(f, new Vector3(0f, 0f, 1.01f), 1);
        Assert.Equal("R", Kind(Assert.Single(f.Footprints.Containers).Footprint.Name));
    }

    [Fact]
    public void PrintsGoAfterTheirTimeOfGameTimeAndDoNotAgeWhileTimeIsFrozen()
    {
        using var f = Playing(spacing: 1f);
        f.Footprints.timeToLive = 0.5f;
        Walk(f, new Vector3(1.01f, 0f, 0f), 1);
        var print = Assert.Single(f.Footprints.Containers).Footprint;

        // Two seconds pass with the time scale at 0, four times the print's life, and it must
        // still be there. Only the 0.6 s after time resumes may use up its 0.5 s.
        f.Engine.Time.TimeScale = 0f;
        f.Host.StepSeconds(2f);
        Assert.Single(f.Footprints.Containers);

        f.Engine.Time.TimeScale = 1f;
        f.Host.StepSeconds(0.6f);
        Assert.Empty(f.Footprints.Containers);
        Assert.False(print.ActiveSelf);
    }

    /// <summary>A level being played, with the prints' spacing and lying where the player stands.</summary>
    private static GameFixture Playing(float spacing)
    {
        var f = new GameFixture(1, [GameFixture.Level(LevelDirection.Up)]);
        // The first step builds the level and places the player, so it has to run before the game
        // is started.
        f.Host.Step();
        f.Game.StartGame();
        f.Footprints.footprintsDistance = spacing;
        // Without foot offsets, left and right prints both lie on the walked path itself.
        f.Footprints.leftFootOffset = Vector3.Zero;
        f.Footprints.rightFootOffset = Vector3.Zero;
        f.Host.Step();
        return f;
    }

    private static void Walk(GameFixture f, Vector3 perFrame, int frames)
    {
        var player = f.Player.CurrentPlayer!.SceneObject;
        for (var i = 0; i < frames; i++)
        {
            // Each move gets its own step, because the path is taken from the change of position
            // between frames; one large move would lay its prints over later frames instead.
            player.Position += perFrame;
            f.Host.Step();
        }
    }

    /// <summary>
    /// Other effects share the same container list, so puddles are told apart by their type.
    /// </summary>
    private static ScaledEffect[] Puddles(GameFixture f) => f.Effects.Containers.OfType<ScaledEffect>().ToArray();

    /// <summary>
    /// Turns a print's name into a short code: a name that starts with "Left" and contains "bloody"
    /// gives "LB". A name that does not start with "Left" counts as right, and case matters.
    /// </summary>
    private static string Kind(string name) =>
        (name.StartsWith("Left", StringComparison.Ordinal) ? "L" : "R") + (name.Contains("bloody", StringComparison.Ordinal) ? "B" : "");

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, was {actual}");
}
