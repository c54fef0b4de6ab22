/*
 * Checks how an NPC follows the corners of a served path: moving on when it is near one, finishing
 * at the last, and giving up a path that has grown old. Served builds a container whose path has
 * already been picked up at a chosen time, and the tests then feed it positions and later times.
 * The container holds the corner index and the end flags, so the order of the calls matters.
 */
using System.Numerics;
using KickArena.Characters.Npc;

namespace KickArena.Tests.Characters.Npc;

public sealed class NpcInfoContainerTests
{
    private static readonly Vector3[] s_corners = [new(1f, 0f, 1f), new(1f, 0f, 5f), new(4f, 0f, 5f)];

    [Theory]
    // where the NPC stands, the point it is sent to, the corner index after, finished
    [InlineData(1.05f, 1f, 1f, 5f, 1, false)]
    [InlineData(1.5f, 1f, 1f, 1f, 0, false)]
    public void AnNpcWithinReachOfItsCornerHeadsForTheNextInTheSameFrame(float x, float z, float toX, float toZ, int index, bool finished)
    {
        var info = Served(s_corners, now: 10f);

        // At x = 1.05 the NPC is 0.05 from corner 0, so corner 1 is returned at once; at 1.5 it is
        // 0.5 away and corner 0 stays the goal.
        var point = info.CalculateMovementPoint(new Vector3(x, 0f, z), 10.1f);

        Assert.Equal(new Vector3(toX, 0f, toZ), point);
        Assert.Equal(index, info.CurrentPathIndex);
        Assert.Equal(finished, info.PathComplete);
    }

    [Fact]
    public void TheLastCornerFinishesThePathAndAnOldOneIsAbandoned()
    {
        var info = Served(s_corners, now: 10f);
        info.CalculateMovementPoint(new Vector3(1f, 0f, 1f), 10f);
        info.CalculateMovementPoint(new Vector3(1f, 0f, 5f), 10f);

        Assert.Equal(new Vector3(4f, 0f, 5f), info.CalculateMovementPoint(new Vector3(4f, 0f, 5.05f), 10f));
        Assert.True(info.PathComplete);
        Assert.Equal(-1, info.CurrentPathIndex);
        // With the path finished there is no corner left, so the NPC's own position comes back and
        // it stands still.
        Assert.Equal(new Vector3(7f, 0f, 7f), info.CalculateMovementPoint(new Vector3(7f, 0f, 7f), 10f));

        var old = Served(s_corners, now: 10f);
        // The path is 5.01 s old here, and that alone invalidates it without marking it complete.
        old.CalculateMovementPoint(new Vector3(0f, 0f, 0f), 15.01f);
        Assert.True(old.InvalidedPath);
        Assert.False(old.PathComplete);

        var empty = Served([], now: 10f);
        Assert.True(empty.PathComplete);
        Assert.False(empty.InvalidedPath);
    }

    private static NpcInfoContainer Served(Vector3[] corners, float now)
    {
        var info = new NpcInfoContainer(Vector3.Zero);
        var request = new PathRequestSlot().Issue();
        // The container must hold the request before CheckRequest, which takes the corners over
        // and starts the path's age at now.
        info.SetPathInfo(corners.Length > 0 ? corners[^1] : Vector3.Zero, request);
        request.Complete(corners);
        info.CheckRequest(now);
        return info;
    }
}
