/*
 * Checks that the hierarchy stays consistent when a callback destroys, deactivates or moves
 * objects while the engine is still walking them. A test puts probes on a small tree, lets them
 * write tagged entries into one shared recorder, and hooks an action into the callback under test.
 * Changing the tree or stepping the host then sets the walk off, and the recorded calls show what
 * was reached. Where Awake matters, the tree is built under an inactive object, so that nothing
 * wakes before the probes are set up.
 */
using KickArena.Platform.Scene;
using KickArena.Platform.Testing;

namespace KickArena.Platform.Tests.Scene;

/// <summary>Callbacks that change the very hierarchy the engine is walking.</summary>
public sealed class LifecycleEdgeTests
{
    /// <summary>
    /// Recorder and Tag are assigned after AddComponent returns, so a callback running inside that
    /// call would find neither set.
    /// </summary>
    private static Probe AddProbe(SceneObject obj, CallRecorder rec, string tag)
    {
        var p = obj.AddComponent<Probe>();
        p.Recorder = rec;
        p.Tag = tag;
        return p;
    }

    /// <summary>
    /// Comparing the joined text checks order, number of calls and the absence of extra ones in a
    /// single assertion.
    /// </summary>
    private static string Journal(CallRecorder rec) => string.Join(",", rec.Calls);

    [Fact]
    public void DestroyImmediateDuringAwakeStopsTheWalkAndWakesNoSibling()
    {
        var rec = new CallRecorder();
        using var host = new TestHost().Build(_ => { });
        var root = host.Engine.CreateObject("Root");
        root.SetActive(false);
        var child = host.Engine.CreateObject("Child", root);
        // The first Awake of the walk destroys the object it runs on, with a sibling component and
        // a child still waiting.
        AddProbe(root, rec, "a").OnAwakeAction = p => p.Engine.DestroyImmediate(p.SceneObject);
        AddProbe(root, rec, "b");
        AddProbe(child, rec, "c");

        root.SetActive(true);
        // Two frames give a wrongly surviving probe the chance to record a Start or an Update.
        host.Step(2);

        // There is no OnDisable because "a" was never enabled, and no OnDestroy for "b" and "c"
        // because they never woke.
        Assert.Equal("a.Awake,a.OnDestroy", Journal(rec));
        Assert.True(root.IsDestroyed && child.IsDestroyed);
        Assert.DoesNotContain(root, host.Engine.Roots);
    }

    [Fact]
    public void DeactivatingInsideOnEnableDisablesAtOnceAndALaterActivationEnablesWithoutASecondAwake()
    {
        var rec = new CallRecorder();
        using var host = new TestHost().Build(_ => { });
        var root = host.Engine.CreateObject("Root");
        root.SetActive(false);
        var first = host.Engine.CreateObject("First", root);
        var second = host.Engine.CreateObject("Second", root);
        var a = AddProbe(first, rec, "a");
        a.OnEnableAction = p =>
        {
            // The hook removes itself first; otherwise the second activation below would switch
            // the root off again.
            p.OnEnableAction = null;
            root.SetActive(false);
        };
        AddProbe(second, rec, "b");

        root.SetActive(true);
        host.Step();

        // The second child never woke: its parent went off before the walk reached it.
        Assert.Equal("a.Awake,a.OnEnable,a.OnDisable", Journal(rec));
        Assert.False(first.ActiveInHierarchy || second.ActiveInHierarchy);

        rec.Calls.Clear();
        root.SetActive(true);
        host.Step();
        // "a" woke in the first round but was disabled before any Start, so its single Start falls
        // here, while "b" goes through its whole creation now.
        Assert.Equal((0, 1, 1), (rec.Count("a.Awake"), rec.Count("a.OnEnable"), rec.Count("a.Start")));
        Assert.Equal((1, 1, 1), (rec.Count("b.Awake"), rec.Count("b.OnEnable"), rec.Count("b.Start")));
    }

    [Fact]
    public void ReparentingAcrossActiveAndInactiveParentsFollowsTheNewParent()
    {
        var rec = new CallRecorder();
        using var host = new TestHost().Build(_ => { });
        var on = host.Engine.CreateObject("On");
        var off = host.Engine.CreateObject("Off");
        off.SetActive(false);
        var item = host.Engine.CreateObject("Item", off);
        var probe = AddProbe(item, rec, "i");
        host.Step();
        Assert.Empty(rec.Calls);

        item.SetParent(on);
        host.Step();
        item.SetParent(off);
        host.Step();
        // With no parent the item becomes a root, so no inactive ancestor holds it back.
        item.SetParent(null);
        host.Step();

        // The second OnEnable is followed by neither Awake nor Start, since both belong to the
        // first activation.
        Assert.Equal("i.Awake,i.OnEnable,i.Start,i.FixedUpdate,i.Update,i.LateUpdate,i.OnDisable,i.OnEnable,i.FixedUpdate,i.Update,i.LateUpdate", Journal(rec));
        Assert.True(item.ActiveInHierarchy);
        Assert.Contains(item, host.Engine.Roots);
        // Of the four frames, the item is active in the second and the fourth, which gives two
        // updates.
        Assert.Equal(2, probe.UpdateCount);
    }

    [Fact]
    public void AnObjectCannotBeCreatedOrPlacedUnderADestroyedParent()
    {
        using var host = new TestHost().Build(_ => { });
        var gone = host.Engine.CreateObject("Gone");
        host.Engine.DestroyImmediate(gone);
        var other = host.Engine.CreateObject("Other");

        Assert.Throws<InvalidOperationException>(() => host.Engine.CreateObject("Child", gone));
        Assert.Throws<InvalidOperationException>(() => other.SetParent(gone));
        Assert.Throws<InvalidOperationException>(() => host.Engine.Instantiate(host.Engine.CreateTemplate("T"), gone));
        // The refused move must leave the object as it was, a root without a parent.
        Assert.Null(other.Parent);
        Assert.Empty(gone.Children);
    }

    [Fact]
    public void OnDestroyThatTouchesTheDyingTreeCannotBreakTheTeardown()
    {
        var rec = new CallRecorder();
        using var host = new TestHost().Build(_ => { });
        var root = host.Engine.CreateObject("Root");
        var first = host.Engine.CreateObject("First", root);
        var second = host.Engine.CreateObject("Second", root);
        // A careless handler tries to rescue its sibling from the dying tree.
        AddProbe(first, rec, "a").OnDestroyAction = _ => second.SetParent(null);
        AddProbe(second, rec, "b");
        // This frame wakes both probes before the teardown, so that each has an OnDestroy to
        // receive.
        host.Step();

        host.Engine.Destroy(root);
        host.Step();

        Assert.True(root.IsDestroyed && first.IsDestroyed && second.IsDestroyed);
        // The sibling moved in mid-teardown must be neither skipped nor destroyed twice.
        Assert.Equal((1, 1), (rec.Count("a.OnDestroy"), rec.Count("b.OnDestroy")));
        Assert.DoesNotContain(second, host.Engine.Roots);
    }
}
