/*
 * Checks how the pool manager hands out, takes back and replenishes copies of a prototype, as seen
 * through the scene tree and the request handles. Each test builds its own PoolFixture, so holder
 * numbers, copy counts and queues start afresh. GetFromPool and ReturnToPool show their effect
 * within the call, while queued requests and top-ups wait for the host to step a frame. Tests
 * therefore assert once before a step and again after it where the delay matters. Holder(n) finds
 * the holder of the collection numbered n, and CopyCount tells a reused clone from a new one.
 */
using System.Numerics;
using KickArena.Core;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;

namespace KickArena.Tests.Core;

public class PoolManagerTests
{
    /// <summary>
    /// The third call asks for the first prototype again and must find its existing collection, so
    /// three calls leave two holders: 0 for the template and 1 for the other.
    /// </summary>
    [Fact]
    public void EachNewPrototypeGetsTheNextNumberAndAHolderUnderThePool()
    {
        using var f = new PoolFixture();
        var other = f.Engine.CreateTemplate("Other");

        f.Pool.GetFromPool(f.Template);
        f.Pool.GetFromPool(other);
        f.Pool.GetFromPool(f.Template);

        Assert.Equal(new[] { "Container 0", "Container 1" }, f.Pool.SceneObject.Children.Select(c => c.Name));
        var holder = f.Holder(0)!;
        // A holder with a neutral local pose adds no offset, turn or scale of its own to the
        // clones parked under it.
        Assert.Equal(Vector3.Zero, holder.LocalPosition);
        Assert.Equal(Quaternion.Identity, holder.LocalRotation);
        Assert.Equal(Vector3.One, holder.LocalScale);
    }

    [Fact]
    public void AnImmediateCloneIsAnActiveCopyAtTheRootWithThePrototypesNameAndPose()
    {
        using var f = new PoolFixture();

        var clone = f.Pool.GetFromPool(f.Template);

        Assert.NotSame(f.Template, clone);
        Assert.Equal("Shot", clone.Name);
        Assert.True(clone.ActiveInHierarchy);
        Assert.Null(clone.Parent);
        Assert.Contains(clone, f.Engine.Roots);
        Assert.Equal(new Vector3(1, 2, 3), clone.Position);
        Assert.NotNull(clone.GetComponent<Marker>());
    }

    /// <summary>
    /// The parent is moved and turned so that a world pose and a local one give different results.
    /// Read as local, (7, 0, 9) would be turned by one radian and shifted by (5, 0, 5), landing
    /// near (16.4, 0, 4) instead.
    /// </summary>
    [Fact]
    public void APlacedCloneIsParentedThenPutAtTheWorldPoseAsked()
    {
        using var f = new PoolFixture();
        var parent = f.Engine.CreateObject("Parent");
        parent.Position = new Vector3(5, 0, 5);
        parent.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.25f);

        var clone = f.Pool.GetFromPool(f.Template, new Vector3(7, 0, 9), rotation, parent);

        Assert.Same(parent, clone.Parent);
        AssertNear(new Vector3(7, 0, 9), clone.Position);
        // A quaternion and its negation describe the same rotation, so the sign of the dot product
        // is dropped. The bound admits a difference of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, clone.Rotation)) > 0.9999f);
        Assert.True(clone.ActiveInHierarchy);
    }

    [Fact]
    public void TheComponentFormsHandOutAndTakeBackTheClonesOwnComponent()
    {
        using var f = new PoolFixture();

        var marker = f.Pool.GetFromPool(f.Marker);

        Assert.NotSame(f.Marker, marker);
        // Without a pose the component form puts the clone at the origin, unlike the object form,
        // which keeps the prototype's (1, 2, 3).
        Assert.Equal(Vector3.Zero, marker.SceneObject.Position);
        Assert.True(marker.IsActiveAndEnabled);

        f.Pool.ReturnToPool(marker);
        Assert.False(marker.SceneObject.ActiveSelf);
        // The placed form draws on the same idle list as the plain one, so the returned clone
        // comes back rather than a new copy.
        Assert.Same(marker, f.Pool.GetFromPool(f.Marker, Vector3.UnitX, Quaternion.Identity, null));
    }

    [Fact]
    public void ReturnedClonesAreHandedOutOldestFirst()
    {
        using var f = new PoolFixture();
        var a = f.Pool.GetFromPool(f.Template);
        var b = f.Pool.GetFromPool(f.Template);
        // Moved off the prototype's pose, so that the position check after the return proves that
        // reparenting to the holder keeps the world position.
        a.Position = new Vector3(4, 0, 4);

        f.Pool.ReturnToPool(a);
        f.Pool.ReturnToPool(b);

        Assert.False(a.ActiveSelf);
        Assert.Same(f.Holder(0), a.Parent);
        AssertNear(new Vector3(4, 0, 4), a.Position);
        Assert.Same(a, f.Pool.GetFromPool(f.Template));
        Assert.Same(b, f.Pool.GetFromPool(f.Template));
        // The second hand-out empties the idle list, but no frame is stepped here, so the count
        // still shows just the two first copies.
        Assert.Equal(2, f.CopyCount());
    }

    /// <summary>
    /// A clone listed twice would be handed to two users at once. The first draw takes it back, and
    /// the second must find the list empty and make another copy.
    /// </summary>
    [Fact]
    public void ReturningACloneTwiceKeepsItOnceInTheIdleList()
    {
        using var f = new PoolFixture();
        var clone = f.Pool.GetFromPool(f.Template);

        f.Pool.ReturnToPool(clone);
        f.Pool.ReturnToPool(clone);

        Assert.Same(clone, f.Pool.GetFromPool(f.Template));
        Assert.NotSame(clone, f.Pool.GetFromPool(f.Template));
    }

    /// <summary>
    /// An object the pool did not make has no collection to go back to. It is switched off where it
    /// stands, and the return itself creates holder 1 for it, which stays empty because the object
    /// is not kept as an idle clone.
    /// </summary>
    [Fact]
    public void ReturningAForeignObjectOnlyDeactivatesItAndRegistersItAsAPrototype()
    {
        using var f = new PoolFixture();
        f.Pool.GetFromPool(f.Template);
        var stranger = f.Engine.CreateObject("Stranger");

        f.Pool.ReturnToPool(stranger);

        Assert.False(stranger.ActiveSelf);
        Assert.Null(stranger.Parent);
        var holder = f.Holder(1);
        Assert.NotNull(holder);
        Assert.Equal(0, holder.ChildCount);

        // It now serves as a prototype of its own.
        var copy = f.Pool.GetFromPool(stranger);
        Assert.NotSame(stranger, copy);
        Assert.Equal("Stranger", copy.Name);
    }

    [Fact]
    public void ACloneUsedAsPrototypeDrawsFromItsPrototypesCollection()
    {
        using var f = new PoolFixture();
        var a = f.Pool.GetFromPool(f.Template);
        var b = f.Pool.GetFromPool(f.Template);
        f.Pool.ReturnToPool(a);

        Assert.Same(a, f.Pool.GetFromPool(b));
        // No second holder appears, because asking with b leads to the collection b came from
        // instead of registering b as a new prototype.
        Assert.Null(f.Holder(1));

        // The idle list is empty now, so this makes a new copy. Its return under holder 0 shows
        // that copies requested through a clone join the same collection.
        var fromClone = f.Pool.GetFromPool(b);
        f.Pool.ReturnToPool(fromClone);
        Assert.Same(f.Holder(0), fromClone.Parent);
    }

    [Fact]
    public void TakingTheLastIdleCloneQueuesOneTopUpThatMakesOneIdleCopy()
    {
        using var f = new PoolFixture();
        var clone = f.Pool.GetFromPool(f.Template);
        f.Pool.ReturnToPool(clone);
        // Making a copy on demand and returning it leaves one idle clone, so no top-up is due yet.
        Assert.Equal(0, f.Pool.EndedCollectionCount);

        // Each round empties the idle list again. With the draw after the loop that is four times,
        // yet the collection may be queued only once.
        for (var i = 0; i < 3; i++)
        {
            Assert.Same(clone, f.Pool.GetFromPool(f.Template));
            f.Pool.ReturnToPool(clone);
        }

        f.Pool.GetFromPool(f.Template);

        Assert.Equal(1, f.Pool.EndedCollectionCount);
        // The top-up is only queued at this point; no copy exists until a frame runs.
        Assert.Equal(0, f.Holder(0)!.ChildCount);

        // Three frames are run for one queued top-up, so a second idle copy would show if the
        // entry were served more than once.
        f.Host.Step(3);

        Assert.Equal(0, f.Pool.EndedCollectionCount);
        var idle = Assert.Single(f.Holder(0)!.Children);
        Assert.False(idle.ActiveSelf);
        Assert.Equal("Shot", idle.Name);
        Assert.NotSame(clone, idle);

        // The topped-up copy belongs to the collection and is handed out next, without a new copy.
        Assert.Same(idle, f.Pool.GetFromPool(f.Template));
        Assert.Equal(2, f.CopyCount());
    }

    [Fact]
    public void NewCopiesComeFromThePrototypeNotFromWhatAClonePickedUpInPlay()
    {
        using var f = new PoolFixture();
        // Handed out as the last idle one, so that a top-up is due.
        var clone = f.Pool.GetFromPool(f.Template);
        f.Pool.ReturnToPool(clone);
        Assert.Same(clone, f.Pool.GetFromPool(f.Template));
        // The extra child and the new name stand for changes made in play. Copying from this clone
        // would carry both over into the new copies.
        f.Engine.CreateObject("Picked up", clone);
        clone.Name = "Renamed";

        // The top-up copy, a copy made at once, and one asked for through a clone of the collection.
        f.Host.Step();
        var fresh = new[] { f.Pool.GetFromPool(f.Template), f.Pool.GetFromPool(f.Template), f.Pool.GetFromPool(clone) };

        // The three fresh clones must differ from each other and from the one in play, which makes
        // four distinct objects.
        Assert.Equal(4, fresh.Distinct().Append(clone).Distinct().Count());
        Assert.Equal([0, 0, 0], fresh.Select(c => c.ChildCount));
        Assert.All(fresh, c => Assert.Equal("Shot", c.Name));
    }

    [Fact]
    public void ACollectionRefilledBeforeItsTopUpGetsNoExtraCopy()
    {
        using var f = new PoolFixture();
        var clone = f.Pool.GetFromPool(f.Template);
        f.Pool.ReturnToPool(clone);
        f.Pool.GetFromPool(f.Template);
        // The return comes before any frame, so when the queued top-up is looked at the list
        // already holds one clone. The entry must then be dropped without making a copy, leaving
        // the count at 1.
        f.Pool.ReturnToPool(clone);

        f.Host.Step(2);

        Assert.Equal(0, f.Pool.EndedCollectionCount);
        Assert.Equal(1, f.CopyCount());
    }

    [Fact]
    public void EveryHandOutResetsEachResettablePartIncludingInactiveOnes()
    {
        using var f = new PoolFixture();
        var log = new List<ResetCounter>();
        var template = f.Engine.CreateTemplate("Reset");
        template.AddComponent<ResetCounter>();
        var child = f.Engine.CreateTemplate("Child", template);
        // Inactive in the prototype and so in its clones, which makes the child's counter rise
        // only if the search for resettable parts includes inactive objects.
        child.SetActive(false);
        child.AddComponent<ResetCounter>();

        var first = f.Pool.GetFromPool(template);
        var rootPart = first.GetComponent<ResetCounter>()!;
        var childPart = first.FindChild("Child")!.GetComponent<ResetCounter>()!;
        rootPart.ResetLog = log;
        childPart.ResetLog = log;
        // A brand-new copy is reset once as well. The log is attached after that hand-out, so it
        // misses this first round.
        Assert.Equal((1, 1), (rootPart.Resets, childPart.Resets));

        f.Pool.ReturnToPool(first);
        f.Pool.GetFromPool(template);
        f.Pool.ReturnToPool(first);
        // With an idle clone at hand the request completes at once and counts as the third
        // hand-out. The log holds the last two rounds, each with the root before its child.
        var request = f.Pool.CreateRequestToGettingFromPool(template);

        Assert.True(request.IsComplete());
        Assert.Equal((3, 3), (rootPart.Resets, childPart.Resets));
        Assert.Equal(new[] { rootPart, childPart, rootPart, childPart }, log);
    }

    /// <summary>
    /// Both request forms take from one idle list in order: the object request gets a, the
    /// component request gets b's marker. Unlike GetFromPool, a request leaves activation to its
    /// caller.
    /// </summary>
    [Fact]
    public void ARequestWithAnIdleCloneIsCompleteAtOnceAndLeavesTheCloneInactiveAtTheRoot()
    {
        using var f = new PoolFixture();
        var a = f.Pool.GetFromPool(f.Template);
        var b = f.Pool.GetFromPool(f.Template);
        f.Pool.ReturnToPool(a);
        f.Pool.ReturnToPool(b);

        var objectRequest = f.Pool.CreateRequestToGettingFromPool(f.Template);
        var markerRequest = f.Pool.CreateRequestToGettingFromPool(f.Marker);

        Assert.True(objectRequest.TryGetResult(out var clone));
        Assert.Same(a, clone);
        Assert.False(clone.ActiveSelf);
        Assert.Null(clone.Parent);
        Assert.Contains(clone, f.Engine.Roots);
        Assert.True(markerRequest.TryGetResult(out var marker));
        Assert.Same(b.GetComponent<Marker>(), marker);
    }

    [Fact]
    public void QueuedRequestsMakeNoCopyUntilServedOnePerFrameInOrder()
    {
        using var f = new PoolFixture();
        var first = f.Pool.CreateRequestToGettingFromPool(f.Template);
        var second = f.Pool.CreateRequestToGettingFromPool(f.Marker);

        Assert.False(first.IsComplete());
        Assert.Equal(0, f.CopyCount());

        // One frame serves one request, so the second must still be waiting after it.
        f.Host.Step();
        Assert.True(first.TryGetResult(out var clone));
        Assert.False(second.IsComplete());
        Assert.False(clone.ActiveSelf);
        Assert.Null(clone.Parent);

        f.Host.Step();
        Assert.True(second.TryGetResult(out var marker));
        Assert.NotSame(clone, marker.SceneObject);
        Assert.False(marker.SceneObject.ActiveSelf);

        // Both are handed out: returning them refills the idle list in that order.
        f.Pool.ReturnToPool(clone);
        f.Pool.ReturnToPool(marker);
        Assert.Same(clone, f.Pool.GetFromPool(f.Template));
    }

    [Fact]
    public void ARequestWhosePrototypeWasDestroyedIsServedFromALiveCloneOrLeftIncomplete()
    {
        using var f = new PoolFixture();
        var handedOut = f.Pool.GetFromPool(f.Template);
        var served = f.Pool.CreateRequestToGettingFromPool(f.Template);
        // The handed-out clone is now the only live object left to copy from. The request was
        // queued before the prototype went, and it must yield a new copy rather than that clone
        // itself.
        f.Engine.DestroyImmediate(f.Template);
        f.Host.Step();
        Assert.True(served.TryGetResult(out var copy));
        Assert.NotSame(handedOut, copy);
        Assert.NotNull(copy.GetComponent<Marker>());

        // With every clone gone too there is nothing to copy: the frame goes on, the request waits.
        f.Engine.DestroyImmediate(handedOut);
        f.Engine.DestroyImmediate(copy);
        var unmet = f.Pool.CreateRequestToGettingFromPool(f.Template);
        var later = f.Pool.CreateRequestToGettingFromPool(f.Template);
        f.Host.Step(2);
        Assert.False(unmet.IsComplete());
        Assert.False(later.IsComplete());
        Assert.True(f.Host.Log.Contains(LogLevel.Warning, "cannot be met"));
    }

    /// <summary>
    /// Two ways of dropping a request are covered: withdrawing it through the pool, where a repeat
    /// has no effect, and closing the handle itself. A single frame must pass over both and still
    /// serve the third, so dropped requests do not use up a frame's turn.
    /// </summary>
    [Fact]
    public void WithdrawnAndClosedRequestsAreSkippedForTheNextOne()
    {
        using var f = new PoolFixture();
        var withdrawn = f.Pool.CreateRequestToGettingFromPool(f.Template);
        var closed = f.Pool.CreateRequestToGettingFromPool(f.Marker);
        var wanted = f.Pool.CreateRequestToGettingFromPool(f.Template);
        f.Pool.PrematurelyCloseRequest(withdrawn);
        f.Pool.PrematurelyCloseRequest(withdrawn);
        closed.Close();

        f.Host.Step();

        Assert.True(wanted.IsComplete());
        Assert.False(withdrawn.IsComplete());
        Assert.False(closed.IsComplete());
        Assert.Equal(1, f.CopyCount());
        Assert.Equal(0, f.Pool.QueuedRequestCount);
    }

    [Fact]
    public void AQueueOfOnlyDroppedRequestsServesNothing()
    {
        using var f = new PoolFixture();
        var withdrawn = f.Pool.CreateRequestToGettingFromPool(f.Template);
        f.Pool.PrematurelyCloseRequest(withdrawn);
        f.Pool.CreateRequestToGettingFromPool(f.Template).Close();

        f.Host.Step(3);

        Assert.False(withdrawn.IsComplete());
        Assert.Equal(0, f.CopyCount());
        // Closed handles must leave the queue too, even when no live request follows them.
        Assert.Equal(0, f.Pool.QueuedRequestCount);
    }

    /// <summary>
    /// One handle has already been served and the other was never queued. Neither withdrawal may
    /// throw or take away the result already delivered.
    /// </summary>
    [Fact]
    public void WithdrawingARequestThatIsNotQueuedDoesNothing()
    {
        using var f = new PoolFixture();
        var served = f.Pool.CreateRequestToGettingFromPool(f.Template);
        f.Host.Step();
        var foreign = new RequestHandler<SceneObject, RequestInfo>(new RequestInfo(f.Template, typeof(SceneObject)));

        f.Pool.PrematurelyCloseRequest(served);
        f.Pool.PrematurelyCloseRequest(foreign);

        Assert.True(served.TryGetResult(out _));
    }

    /// <summary>
    /// Completing a handle with an object that lacks the requested component must not count as
    /// success, or the caller would receive a null result.
    /// </summary>
    [Fact]
    public void AHandleForAComponentTheCloneLacksStaysIncomplete()
    {
        using var f = new PoolFixture();
        var bare = f.Engine.CreateObject("Bare");
        var handle = new PoolRequestHandler<ResetCounter>(new RequestInfo(bare, typeof(ResetCounter)));

        handle.Complete(new PoolContainer(bare));

        Assert.False(handle.IsComplete());
    }

    [Fact]
    public void TheLookupCacheAnswersAgainWhenItsComponentWasDestroyed()
    {
        using var f = new PoolFixture();
        var clone = f.Pool.GetFromPool(f.Template);
        var container = new PoolContainer(clone);
        // This first lookup fills the cache with the component that is destroyed next.
        Assert.True(container.TryGetEntity<Marker>(out var first));

        f.Engine.Destroy(first);
        // The frame lets the destruction take effect before the replacement is added.
        f.Host.Step();
        var second = clone.AddComponent<Marker>();

        Assert.True(container.TryGetEntity<Marker>(out var found));
        Assert.Same(second, found);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
