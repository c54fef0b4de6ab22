/*
 * Checks the path manager, which keeps one entry per NPC and computes paths for a limited number
 * of entries a frame. A test asks with SetTarget, keeps the handle it gets, steps the host and
 * then reads the handle. The visiting index carries on from frame to frame, so which handles are
 * complete depends on the budget and on the frames already run. Other tests cover handles that
 * were superseded, closed or orphaned by a removal, and check that corners already taken stay
 * untouched and that steady use allocates nothing.
 */
using System.Numerics;
using KickArena.Characters.Npc;
using KickArena.Platform.Testing;

namespace KickArena.Tests.Characters.Npc;

public class NpcPathManagerTests
{
    private static readonly Vector3 FarSide = new(15, 0, 5);

    public static TheoryData<int, int, string> BudgetCases => new()
    {
        // entries, budget, then per frame the entries computed and the last visited index.
        { 5, 3, "0 1 2 @2 | 0 3 4 @0 | 1 2 3 @3" },
        { 1, 3, "0 @0 | 0 @0 | 0 @0" },
        { 4, 4, "0 1 2 3 @3 | 0 1 2 3 @3 | 0 1 2 3 @3" },
        { 3, 5, "0 1 2 @2 | 0 1 2 @2 | 0 1 2 @2" },
        { 7, 1, "0 @0 | 1 @1 | 2 @2" },
        { 2, 0, "@-1 | @-1 | @-1" },
    };

    [Theory]
    [MemberData(nameof(BudgetCases))]
    public void EachFrameVisitsAtMostTheBudgetOfEntriesInTurnRoundTheList(int entries, int budget, string expected)
    {
        using var f = new PathFixture(budget);
        var npcs = f.Npcs(entries);
        var requests = new PathRequest[entries];
        var frames = new List<string>();
        for (var frame = 0; frame < 3; frame++)
        {
            // Every entry has a pending wish, so every visit computes a path.
            for (var i = 0; i < entries; i++)
            {
                // A new wish replaces the handle in each frame, so a complete one can only have
                // been computed in the step that follows.
                f.Manager.SetTarget(npcs[i], FarSide, out requests[i]);
            }

            f.Host.Step();
            var computed = Enumerable.Range(0, entries).Where(i => requests[i].IsComplete()).Select(i => i.ToString());
            frames.Add(string.Join(' ', computed.Append("@" + f.Manager.LastProcessingIndex)));
        }

        Assert.Equal(expected, string.Join(" | ", frames));
    }

    [Fact]
    public void AVisitToAnEntryWithNothingPendingStillUsesUpOneOfTheFramesVisits()
    {
        using var f = new PathFixture(budget: 3);
        var npcs = f.Npcs(5);
        var requests = new PathRequest[5];
        for (var i = 0; i < 5; i++)
        {
            f.Manager.SetTarget(npcs[i], FarSide, out requests[i]);
        }

        // 300 entries at 3 a frame are all served in 100 frames; here 5 in two.
        f.Host.Step();
        Assert.Equal(3, requests.Count(r => r.IsComplete()));
        f.Manager.SetTarget(npcs[1], FarSide, out requests[1]);
        // This frame visits 3, 4 and 0. Entry 0 has nothing pending; if it did not use up a visit,
        // the third would go to entry 1, which must still be waiting below.
        f.Host.Step();
        Assert.All(requests.Where((_, i) => i != 1), r => Assert.True(r.IsComplete()));

        // Entry 1 waits for the visit that comes round to it (frame 3 visits 1, 2, 3).
        Assert.False(requests[1].IsComplete());
        f.Host.Step();
        Assert.True(requests[1].IsComplete());
    }

    [Fact]
    public void APathRunsFromTheNpcsPlaceOnTheMeshRoundTheWallToTheTarget()
    {
        using var f = new PathFixture();
        var npc = f.Npc(new Vector3(3, 0.4f, 5));

        f.Manager.SetTarget(npc, FarSide, out var request);
        Assert.False(request.IsComplete());
        f.Host.Step();

        Assert.True(request.TryGetResult(out var corners));
        // A straight walk has two corners, start and end, so three or more mean that the path
        // bends.
        Assert.True(corners.Count >= 3, $"{corners.Count} corners");
        // The NPC stands at height 0.4 but the path starts at height 0, since the start is matched
        // to the mesh.
        Assert.True(Vector3.Distance(new Vector3(3, 0, 5), corners[0]) < 0.05f, $"starts at {corners[0]}");
        Assert.True(Vector3.Distance(FarSide, corners[^1]) < 0.05f, $"ends at {corners[^1]}");
        Assert.Contains(corners, c => c.Z > 15f);
    }

    [Theory]
    [InlineData(-3.2f, true)]
    [InlineData(-4.2f, false)]
    public void AnNpcFartherThanTheMatchingDistanceFromTheMeshWaitsForever(float x, bool served)
    {
        // The mesh keeps the agent's radius (0.5) from the floor's edge at x = 0.
        using var f = new PathFixture();
        var npc = f.Npc(new Vector3(x, 0, 5));

        f.Manager.SetTarget(npc, new Vector3(5, 0, 5), out var request);
        // The mesh begins at x = 0.5, so -3.2 is 3.7 away and served, while -4.2 is 4.7 away and
        // not. Ten frames show that the second is not just waiting for its turn.
        f.Host.Step(10);

        Assert.Equal(served, request.IsComplete());
    }

    [Fact]
    public void AQueryThatFindsNoPathStillCompletesTheRequestWithNoCorners()
    {
        using var f = new PathFixture();
        var npc = f.Npc(new Vector3(3, 0, 5));

        // A NaN target can be matched to no place. The request must complete all the same, or the
        // asker would wait for ever; an empty list is its sign of failure.
        f.Manager.SetTarget(npc, new Vector3(float.NaN, 0, 0), out var request);
        f.Host.Step();

        Assert.True(request.TryGetResult(out var corners));
        Assert.Empty(corners);
    }

    /// <summary>
    /// The targets all differ, so the last corner of a path tells which wish it was computed for.
    /// </summary>
    private static readonly Vector3[] s_wishTargets = [FarSide, new(5, 0, 5), new(6, 0, 8), new(5, 0, 18), new(18, 0, 2), new(3, 0, 12)];

    [Theory]
    // wishes, then whether each wish is served before the next one is made
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(3, true)]
    [InlineData(6, false)]
    [InlineData(6, true)]
    public void ASupersededRequestStaysIncompleteForEverAndOnlyTheLatestIsServed(int wishes, bool servedInBetween)
    {
        using var f = new PathFixture();
        var npc = f.Npc(new Vector3(3, 0, 5));
        var handles = new PathRequest[wishes];
        for (var i = 0; i < wishes; i++)
        {
            f.Manager.SetTarget(npc, s_wishTargets[i], out handles[i]);
            if (servedInBetween)
            {
                f.Host.Step();
            }
        }

        f.Host.Step(3);

        Assert.Single(f.Manager.PathInfos);
        // All wishes go through the one entry, yet their handles must compare as different, or an
        // old one could read the answer to a newer wish.
        Assert.Equal(wishes, handles.Distinct().Count());
        for (var i = 0; i < wishes - 1; i++)
        {
            // This holds for wishes that were served in between as well: a newer wish turns even a
            // completed handle back to incomplete, so corners must be taken before asking again.
            Assert.False(handles[i].IsComplete(), $"wish {i}");
            Assert.False(handles[i].TryGetResult(out _), $"wish {i}");
        }

        Assert.True(handles[^1].TryGetResult(out var corners));
        Assert.True(Vector3.Distance(s_wishTargets[wishes - 1], corners[^1]) < 0.05f, $"ends at {corners[^1]}");
    }

    [Fact]
    public void ClosingASupersededRequestLeavesTheLatestOpen()
    {
        using var f = new PathFixture();
        var npc = f.Npc(new Vector3(3, 0, 5));
        f.Manager.SetTarget(npc, FarSide, out var old);
        f.Manager.SetTarget(npc, new Vector3(5, 0, 5), out var latest);

        // Both calls go to the outdated handle and must have no effect: the close may not stop the
        // newer request, nor may the false corner become its answer.
        old.Close();
        old.Complete([Vector3.One]);
        f.Host.Step();

        Assert.False(old.IsComplete());
        Assert.False(latest.IsClosed());
        Assert.True(latest.TryGetResult(out var corners));
        Assert.NotEqual(Vector3.One, corners[^1]);
    }

    [Fact]
    public void AHandleOfARemovedNpcNeverCompletesWhenItsEntryServesAnotherNpc()
    {
        using var f = new PathFixture();
        var gone = f.Npc(new Vector3(3, 0, 5));
        var next = f.Npc(new Vector3(4, 0, 6));
        f.Manager.SetTarget(gone, FarSide, out var kept);
        f.Manager.Remove(gone);

        // The freed entry is taken over by the next NPC that asks.
        f.Manager.SetTarget(next, new Vector3(5, 0, 5), out var asked);
        // Asking twice makes the reused entry issue two more requests, and the kept handle must
        // match neither of them.
        f.Manager.SetTarget(next, new Vector3(6, 0, 8), out asked);
        f.Host.Step(3);

        Assert.Single(f.Manager.PathInfos);
        Assert.False(kept.IsComplete());
        Assert.False(kept.TryGetResult(out _));
        Assert.True(asked.IsComplete());
    }

    [Fact]
    public void AClosedRequestIsNotComputed()
    {
        using var f = new PathFixture();
        var npc = f.Npc(new Vector3(3, 0, 5));

        f.Manager.SetTarget(npc, FarSide, out var request);
        // Closed before the first visit, so the visit has nothing to compute and the handle never
        // yields a result.
        request.Close();
        f.Host.Step(3);

        Assert.False(request.IsComplete());
        Assert.False(request.TryGetResult(out _));
    }

    [Fact]
    public void RemovingAnEntryKeepsTheVisitingIndexAndTheNextFrameGoesOnModuloTheNewLength()
    {
        using var f = new PathFixture(budget: 2);
        var npcs = f.Npcs(4);
        foreach (var npc in npcs)
        {
            f.Manager.SetTarget(npc, FarSide, out _);
        }

        // Two frames of two visits cover entries 0 to 3, leaving the index at 3.
        f.Host.Step(2);
        Assert.Equal(3, f.Manager.LastProcessingIndex);

        f.Manager.Remove(npcs[1]);
        // Removing an NPC that has no entry any more is allowed and changes nothing.
        f.Manager.Remove(npcs[1]);
        Assert.Equal(3, f.Manager.PathInfos.Count);
        // The index now lies one past the last entry; the modulo of the next visit brings it back
        // into range.
        Assert.Equal(3, f.Manager.LastProcessingIndex);

        // (3 + 1) mod 3 = 1, then 2: the entries of npcs[2] and npcs[3].
        f.Manager.SetTarget(npcs[2], FarSide, out var second);
        f.Manager.SetTarget(npcs[3], FarSide, out var third);
        f.Manager.SetTarget(npcs[0], FarSide, out var first);
        f.Host.Step();
        Assert.True(second.IsComplete());
        Assert.True(third.IsComplete());
        Assert.False(first.IsComplete());
    }

    [Fact]
    public void TheCornersAnAskerTookAreNotOverwrittenByItsNextPaths()
    {
        using var f = new PathFixture();
        var npc = f.Npc(new Vector3(3, 0, 5));
        f.Manager.SetTarget(npc, FarSide, out var request);
        f.Host.Step();
        Assert.True(request.TryGetResult(out var walking));
        // A copy is needed: comparing the list with itself would hide an overwrite.
        var before = walking.ToArray();

        // Two later paths are computed, neither taken: the walked list stays as it was.
        f.Manager.SetTarget(npc, new Vector3(5, 0, 5), out var next);
        f.Host.Step();
        f.Manager.SetTarget(npc, new Vector3(6, 0, 8), out var latest);
        f.Host.Step();

        Assert.Equal(before, walking);
        Assert.True(latest.TryGetResult(out var newer));
        Assert.NotSame(walking, newer);
        Assert.True(Vector3.Distance(new Vector3(6, 0, 8), newer[^1]) < 0.05f);
        _ = next;
    }

    [Fact]
    public void AskingAndServingPathsAllocatesNothingPerFrame()
    {
        using var f = new PathFixture(budget: 3);
        var npcs = f.Npcs(40);
        var targets = new[] { FarSide, new Vector3(5, 0, 18), new Vector3(18, 0, 2) };
        var frame = 0;
        void Frame()
        {
            frame++;
            for (var i = 0; i < npcs.Count; i++)
            {
                // Adding the frame number gives each NPC another target than in the frame before.
                // Of the 40 wishes only 3 are served a frame, and the others are superseded while
                // pending.
                f.Manager.SetTarget(npcs[i], targets[(i + frame) % targets.Length], out var request);
                _ = request.TryGetResult(out _);
            }

            f.Host.Engine.Tick(TestHost.DefaultDelta);
        }

        // Runs the frames warm first, so that entries and buffers which grow on first use are not
        // counted as steady allocation.
        for (var i = 0; i < 60; i++)
        {
            Frame();
        }

        Assert.Equal(0, AllocationProbe.SteadyBytes(Frame, repetitions: 30));
    }
}
