using System.Numerics;
using KickArena.Bot;

namespace KickArena.Tests.Bot;

public class BotBrainTests
{
    private const float Reach = 4f;

    /// <summary>Paths through fixed waypoints (or straight when there are none), counting the queries.</summary>
    private sealed class FakePaths(params Vector3[] via) : IBotPathfinder
    {
        public int Queries { get; private set; }

        public bool TryFindPath(Vector3 from, Vector3 to, List<Vector3> corners)
        {
            Queries++;
            corners.Clear();
            corners.Add(from);
            corners.AddRange(via);
            corners.Add(to);
            return true;
        }
    }

    private static BotNpc Civil(int id, float x, float z) => new(id, new Vector3(x, 0f, z), Vector3.UnitZ, false, 0f, 0f);

    private static BotNpc Gunman(int id, float x, float z, Vector3 forward) => new(id, new Vector3(x, 0f, z), forward, true, 11f, 12f);

    private static Vector3 At(float x, float z) => new(x, 0f, z);

    [Theory]
    [InlineData(-1, 0)] // no target yet: the nearest
    [InlineData(11, 1)] // the current one, 1 farther than the nearest: kept
    [InlineData(12, 0)] // the current one, 3 farther: the nearest takes over
    [InlineData(99, 0)] // the current one is gone: the nearest
    public void TheTargetIsTheNearestUnlessTheCurrentOneIsNearlyAsNear(int currentId, int expected)
    {
        BotNpc[] npcs = [Civil(10, 5f, 0f), Civil(11, 0f, 6f), Civil(12, -8f, 0f)];

        Assert.Equal(expected, BotBrain.ChooseTarget(Vector3.Zero, npcs, currentId, BotBrain.TargetHysteresis));
    }

    [Fact]
    public void EqualDistancesKeepTheEarlierNpcAndNoNpcMeansNoTarget()
    {
        BotNpc[] npcs = [Civil(1, 5f, 0f), Civil(2, -5f, 0f)];

        Assert.Equal(0, BotBrain.ChooseTarget(Vector3.Zero, npcs, -1, 0f));
        Assert.Equal(-1, BotBrain.ChooseTarget(Vector3.Zero, [], -1, 0f));

        var brain = new BotBrain(new FakePaths(), Reach);
        Assert.Equal(Vector2.Zero, brain.Steer(Vector3.Zero, 0f, [], []));
        Assert.Equal(-1, brain.TargetId);
    }

    [Fact]
    public void TheStickFollowsThePathCornerByCorner()
    {
        // Round a wall: up along z to (0, 10), then along x to the NPC at (10, 10).
        var brain = new BotBrain(new FakePaths(At(0f, 10f)), Reach);
        BotNpc[] npcs = [Civil(1, 10f, 10f)];

        var first = brain.Steer(At(0f, 0f), 0f, npcs, []);
        Assert.Equal(0f, first.X, 3);
        Assert.Equal(1f, first.Y, 3);
        Assert.Equal(1, brain.TargetId);

        var turned = brain.Steer(At(0f, 9.8f), 0.1f, npcs, []);
        Assert.Equal(1f, turned.X, 2);
        Assert.Equal(0f, turned.Y, 1);
    }

    [Fact]
    public void ThePathIsPlannedAgainOnTimeAndWhenTheTargetMovesAway()
    {
        var paths = new FakePaths();
        var brain = new BotBrain(paths, Reach);
        BotNpc[] npcs = [Civil(1, 20f, 0f)];

        brain.Steer(At(0f, 0f), 0f, npcs, []);
        brain.Steer(At(0.1f, 0f), 0.1f, npcs, []);
        Assert.Equal(1, paths.Queries);

        brain.Steer(At(0.2f, 0f), BotBrain.ReplanInterval, npcs, []);
        Assert.Equal(2, paths.Queries);

        npcs[0] = Civil(1, 20f, BotBrain.ReplanDistance + 0.5f);
        brain.Steer(At(0.3f, 0f), BotBrain.ReplanInterval + 0.1f, npcs, []);
        Assert.Equal(3, paths.Queries);
    }

    [Theory]
    [InlineData(0f, 8f, true)] // straight ahead, in range
    [InlineData(3f, 8f, true)] // 20.6 degrees off: inside the cone and its margin
    [InlineData(6f, 8f, false)] // 36.9 degrees off
    [InlineData(0f, 12.9f, true)] // past the range, inside the margin
    [InlineData(0f, 13.1f, false)] // past both
    [InlineData(0f, -5f, false)] // behind the gunman
    public void ThePlayerIsInTheLineOfFireOfAGunmanFacingItWithinRange(float x, float z, bool expected)
    {
        var gunman = Gunman(1, 0f, 0f, Vector3.UnitZ);

        Assert.Equal(expected, BotBrain.InLineOfFire(At(x, z), gunman, BotBrain.FireRangeMargin, BotBrain.FireAngleMargin));
        Assert.False(BotBrain.InLineOfFire(At(x, z), Civil(2, 0f, 0f), BotBrain.FireRangeMargin, BotBrain.FireAngleMargin));
    }

    [Theory]
    [InlineData(0f, -10f, 0f, 16f, true)] // straight at the player
    [InlineData(0.8f, -10f, 0f, 16f, true)] // passing 0.8 to the side
    [InlineData(2f, -10f, 0f, 16f, false)] // passing 2 to the side
    [InlineData(0f, -20f, 0f, 16f, false)] // arrives after the look-ahead
    [InlineData(0f, 5f, 0f, 16f, false)] // past the player, flying away
    public void AShotWhoseFlightPassesCloseIsDodged(float x, float z, float vx, float vz, bool dodged)
    {
        var push = BotBrain.DodgeShot(Vector3.Zero, new BotShot(At(x, z), new Vector3(vx, 0f, vz)), Vector3.UnitX);

        Assert.Equal(dodged, push != Vector3.Zero);
        if (dodged)
        {
            // Away from the line of flight, never along it.
            Assert.Equal(0f, push.Z, 3);
            Assert.True(x == 0f ? push.X > 0f : push.X * -x > 0f, $"push {push} for a shot at x={x}");
        }
    }

    [Fact]
    public void AGunmanFacingThePlayerPushesTheBotAcrossItsLineUnlessItIsTheTargetWithinReach()
    {
        // Running along a gunman's line of fire (it looks along +x at the player): pushed across it.
        BotNpc[] facing = [Civil(1, 6f, 0f), Gunman(2, -10f, 0f, Vector3.UnitX)];
        var across = new BotBrain(new FakePaths(), Reach).Steer(Vector3.Zero, 0f, facing, []);
        Assert.True(across.X > 0.5f, $"no longer heading to the target: {across}");
        Assert.True(MathF.Abs(across.Y) > 0.3f, $"no sideways push: {across}");

        // The same gunman looking away: straight on.
        BotNpc[] away = [Civil(1, 6f, 0f), Gunman(2, -10f, 0f, -Vector3.UnitX)];
        var straight = new BotBrain(new FakePaths(), Reach).Steer(Vector3.Zero, 0f, away, []);
        Assert.Equal(1f, straight.X, 3);

        // Going for a gunman within reach: straight at it, for the attack to happen.
        BotNpc[] close = [Gunman(2, -3f, 0f, -Vector3.UnitX)];
        var charge = new BotBrain(new FakePaths(), Reach).Steer(Vector3.Zero, 0f, close, []);
        Assert.Equal(-1f, charge.X, 3);
        Assert.Equal(0f, charge.Y, 3);
    }

    [Fact]
    public void NearAGunmanAimingAtItTheBotCirclesUntilItFiresThenRushesIn()
    {
        var brain = new BotBrain(new FakePaths(), Reach);
        BotNpc[] gunman = [Gunman(2, -5f, 0f, Vector3.UnitX)];

        // Aimed at from just outside the reach: across the line of fire, not into it.
        var circling = brain.Steer(Vector3.Zero, 0f, gunman, []);
        Assert.True(MathF.Abs(circling.Y) > 0.9f, $"not circling: {circling}");

        // The shot leaves the gun: now is the time to go in.
        BotShot[] fired = [new(At(-4.5f, 0f), new Vector3(16f, 0f, 0f))];
        var rush = brain.Steer(Vector3.Zero, 0.1f, gunman, fired);
        Assert.True(rush.X < -0.9f, $"not rushing: {rush}");

        // A gunman that never fires is rushed once the bot has waited long enough.
        var patient = new BotBrain(new FakePaths(), Reach);
        patient.Steer(Vector3.Zero, 0f, gunman, []);
        Assert.True(MathF.Abs(patient.Steer(At(0f, 0.5f), BotBrain.Patience - 0.1f, gunman, []).Y) > 0.9f);
        Assert.True(patient.Steer(At(0f, 1f), BotBrain.Patience + 0.1f, gunman, []).X < -0.9f);
    }

    [Fact]
    public void ABotThatDoesNotMoveStepsAsideAndPlansAgain()
    {
        var paths = new FakePaths();
        var brain = new BotBrain(paths, Reach);
        BotNpc[] npcs = [Civil(1, 0f, 20f)];
        var stuck = At(0f, 0f);

        var t = 0f;
        for (; t <= BotBrain.StuckTime; t += 0.1f)
        {
            Assert.Equal(1f, brain.Steer(stuck, t, npcs, []).Y, 3);
        }

        var aside = brain.Steer(stuck, t + 0.05f, npcs, []);
        Assert.Equal(1f, MathF.Abs(aside.X), 3);
        var queries = paths.Queries;

        // After the step aside it follows a fresh path again.
        var again = brain.Steer(At(1f, 0f), t + BotBrain.EscapeTime + 0.1f, npcs, []);
        Assert.True(again.Y > 0.9f, $"back on the way: {again}");
        Assert.Equal(queries + 1, paths.Queries);
    }
}
